/*
 * Looks up English text by id in a fixed table, and is the starting value of MenuHooks.Text.
 */
namespace Tolvane.Screens.Seams;

/// <summary>English texts of the ids these screens use, until the string tables are wired.</summary>
public static class MenuTexts
{
    private static readonly Dictionary<string, string> english = new()
    {
        ["txt_levelNo"] = "Level ###",
        ["txtreaxhlevel"] = "Reach level ###",
        ["txtExpertDesc"] = "Four pictures, beat the clock",
        ["txtHelp7"] = "Make the game yours: themes, fonts and tiles",
        ["txtUnlockAtLevel"] = "Unlocks at level ###",
        ["txtShare_RegularLevelComplete"] = "I just solved a level in Tolvane!",
        ["txtShare_DailyChallengeLevelComplete"] = "I solved today's Tolvane daily challenge!",
        ["txtShare_RewardShare"] = "I got a gift in Tolvane!",
        ["txtShare_MultiplayerWin"] = "I won a match in Tolvane!",
    };

    /// <summary>
    /// An unknown id does not throw, though a null one does. Placeholders come back untouched:
    /// "txt_levelNo" gives "Level ###", and putting in the number is left to the caller.
    /// </summary>
    public static string English(string id) => english.TryGetValue(id, out var t) ? t : "";
}
