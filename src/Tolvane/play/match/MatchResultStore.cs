using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Play;

/// <summary>
/// Stores a match result in the player record once: the result and the match's id reach the file in one write, so a
/// game closed mid-write has either both or neither, and a repeat of the same match moves nothing.
/// </summary>
public static class MatchResultStore
{
    public static bool Store(string matchId, int result)
    {
        if (!UserProfile.HasInstance) return false;
        var id = "match-" + (string.IsNullOrEmpty(matchId) ? "local" : matchId);
        using var payment = Rewards.BeginPayment(id);
        if (payment == null) return false;
        UserProfile.Instance.Data.setMultiplayerMatchResult(result);
        Log.Info($"Multiplayer : match result {result} stored (rank {UserProfile.Instance.GetUserRank(false)})");
        return true;
    }
}
