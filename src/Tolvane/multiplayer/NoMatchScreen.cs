using Tolvane.Engine;

namespace Tolvane.Multiplayer;

/// <summary>
/// Stand-in for the game screen's match control until it is built: no game screen is ever in a match, so round
/// reports queue and the replay marks rounds live in its own list.
/// </summary>
public static class NoMatchScreen
{
    private static bool live, told;
    private static readonly List<string> settled = new();

    public static void Install()
    {
        MatchScreenHooks.GameScreenExists = () => false;
        MatchScreenHooks.HasMatchController = () => false;
        MatchScreenHooks.RoundLive = () => live;
        MatchScreenHooks.SetRoundLive = v => live = v;
        MatchScreenHooks.IsShowLoading = () => false;
        MatchScreenHooks.SettledRounds = () => settled;
        MatchScreenHooks.OtherPlayerManage = (_, _) => { };
        MatchScreenHooks.OtherPlayerCount = () => 0;
        MatchScreenHooks.SetOtherPlayerCount = _ => { };
        MatchScreenHooks.PlayerCount = () => 0;
        MatchScreenHooks.MultiplayerManage = (_, _) => { };
        MatchScreenHooks.OnGameComplete = (_, _) => { };
        MatchScreenHooks.ResetRoundCounts = () => { };
        MatchScreenHooks.InitGamePlay = () =>
        {
            if (told) return;
            told = true;
            Log.Info("Multiplayer : match control in the game screen is not built yet");
        };
    }
}
