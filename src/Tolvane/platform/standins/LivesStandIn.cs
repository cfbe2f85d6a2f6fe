using Tolvane.Engine.Storage;

namespace Tolvane.Platform;

/// <summary>
/// No lives controller yet: the lives are the preference "livesCount" (five at most, five at first); a match
/// takes one; a refill adds lives up to five.
/// </summary>
public sealed class LivesStandIn : Multiplayer.IMatchLives
{
    public const int Full = 5;

    public int Count() => livesCount;

    public int livesCount => Math.Clamp(PlayerPrefs.GetInt("livesCount", Full), 0, Full);

    public bool ReduceLife(int count)
    {
        StandInLog.Once("Lives", "the lives controller is not in this build; a stand-in counts the lives");
        int left = livesCount;
        if (left < 1) return false;
        PlayerPrefs.SetInt("livesCount", left - 1);
        return true;
    }

    public void Refill(int lives)
    {
        StandInLog.Once("Lives", "the lives controller is not in this build; a stand-in counts the lives");
        PlayerPrefs.SetInt("livesCount", Math.Min(Full, livesCount + Math.Max(0, lives)));
    }
}
