using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Play;

/// <summary>The clocks a match reads: the service's server seconds against a human, the game's own time against the computer.</summary>
public static class MatchClock
{
    /// <summary>The match service's server seconds (0 while unknown).</summary>
    public static Func<double> ServerTime { get; set; } = () => Multiplayer.NetworkManager.Service.ServerTime;

    public static bool AgainstComputer => Constants.isAIPlayer;

    /// <summary>A round's start or solve second: server seconds against a human, game seconds against the computer.</summary>
    public static int RoundSecond => AgainstComputer ? (int)Engine.Time.time : (int)Math.Floor(ServerTime());

    public static int Rounds => Math.Clamp(RemoteConfig.instance.multiplayer_NoOfRound, 1, MatchCore.MatchLimits.MaxRounds);

    /// <summary>Index of the current round (0 for the first).</summary>
    public static int CurrentIndex => Rounds - (UserProfile.HasInstance ? UserProfile.Instance.currentRoundNo : Rounds);

    public static int RushSeconds => Math.Max(0, RemoteConfig.instance.multiplayer_RushTime);

    public static bool InMatch => UserProfile.HasInstance && UserProfile.Instance.gameType == GameType.MultiplayerMode;
}
