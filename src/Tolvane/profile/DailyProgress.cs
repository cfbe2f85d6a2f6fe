using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Profile;

/// <summary>
/// A solved daily puzzle moves the period's mode on ("Continue", then "Classic", then "Complete"); the result screen
/// stores the new mode in the preferences, a moment after the puzzle's coins and progress reached the player record.
/// The record keeps the mode it owes, so a game closed in between moves the mode on at the next start and the same
/// puzzle is neither offered nor paid again.
/// </summary>
public static class DailyProgress
{
    public const string ModeKey = "DailyPuzzleLastPlayedMode";
    public const string PeriodKey = "Dailypuzzle_Timer";

    private static int Rank(string mode) => mode switch { "Classic" => 1, "Complete" => 2, _ => 0 };

    /// <summary>The mode after the puzzle due in <paramref name="mode"/> is solved.</summary>
    public static string After(string mode) => mode switch { "Continue" => "Classic", "Classic" => "Complete", _ => mode };

    /// <summary>Notes in the record (with the solve's own write) the mode the period owes.</summary>
    public static void NoteSolved(UserProfileData data) =>
        data._DailyModeOwed = PlayerPrefs.GetString(PeriodKey, "") + "|" + After(PlayerPrefs.GetString(ModeKey, "Continue"));

    /// <summary>At start: the mode a solved puzzle owes its period, when the game closed before storing it.</summary>
    public static void Recover(UserProfileData data)
    {
        var owed = data._DailyModeOwed ?? "";
        int bar = owed.LastIndexOf('|');
        if (bar < 0) return;
        string period = owed[..bar], mode = owed[(bar + 1)..];
        if (period != PlayerPrefs.GetString(PeriodKey, "")) return;
        var stored = PlayerPrefs.GetString(ModeKey, "Continue");
        if (Rank(stored) >= Rank(mode)) return;
        Log.Info($"DailyChallenge : the puzzle solved just before the game closed moves the period on to {mode}");
        PlayerPrefs.SetString(ModeKey, mode);
        PlayerPrefs.Save();
    }
}
