using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Multiplayer;

namespace Tolvane.Platform;

/// <summary>
/// Stand-in for the lives controller until it is built: the preference "livesCount" (5 at most, 5 at first);
/// a match takes one; nothing refills them but the refill popup's stand-in.
/// </summary>
public sealed class LivesStandIn : IMatchLives
{
    public const int MaxLives = 5;
    private bool told;

    public int livesCount => Math.Clamp(PlayerPrefs.GetInt("livesCount", MaxLives), 0, MaxLives);

    public bool ReduceLife(int count)
    {
        if (!told) { told = true; Log.Info("Lives : the lives controller is not built yet; a stand-in counts them"); }
        int lives = livesCount;
        if (lives < 1) return false;
        PlayerPrefs.SetInt("livesCount", lives - 1);
        return true;
    }

    /// <summary>Adds lives up to the maximum.</summary>
    public void OnLifeRefilled(int count) => PlayerPrefs.SetInt("livesCount", Math.Min(MaxLives, livesCount + Math.Max(0, count)));
}
