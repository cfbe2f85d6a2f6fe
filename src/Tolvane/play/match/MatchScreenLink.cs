/*
 * Fills the match hub's hooks with small functions that forward to the game screen or its match
 * controller. Each one looks up the current instance when it is called, so Install may run before
 * a screen exists and the hooks follow a screen that is replaced. With no instance, queries answer
 * false, 0 or an empty list, and commands do nothing, except that InitGamePlay logs a warning.
 */
using Tolvane.Engine;
using Tolvane.Multiplayer;

namespace Tolvane.Play;

/// <summary>Connects the match hub to the game screen's match control (the hub knows the game screen only through these hooks).</summary>
public static class MatchScreenLink
{
    /// <summary>
    /// Shared answer for SettledRounds when there is no screen, so callers must only read it; an
    /// added entry would show up in later answers.
    /// </summary>
    private static readonly List<string> none = new();

    public static void Install()
    {
        MatchScreenHooks.GameScreenExists = () => Gameplay.Instance != null;
        MatchScreenHooks.HasMatchController = () => GamePlayContoller.Instance != null;
        MatchScreenHooks.RoundLive = () => Gameplay.Instance?.MultiplayerGameRedy ?? false;
        MatchScreenHooks.SetRoundLive = v => { if (Gameplay.Instance is { } gp) gp.MultiplayerGameRedy = v; };
        MatchScreenHooks.IsShowLoading = () => Gameplay.Instance?.isShowLoading ?? false;
        MatchScreenHooks.SettledRounds = () => Gameplay.Instance?.ZRNInfoRPCManaged ?? none;
        MatchScreenHooks.OtherPlayerManage = (round, solved) => Gameplay.Instance?.otherplayerManage(round, solved);
        MatchScreenHooks.OtherPlayerCount = () => GamePlayContoller.Instance?.OtherPlayerCount ?? 0;
        MatchScreenHooks.SetOtherPlayerCount = n => { if (GamePlayContoller.Instance is { } c) c.OtherPlayerCount = n; };
        MatchScreenHooks.PlayerCount = () => GamePlayContoller.Instance?.PlayerCount ?? 0;
        // the computer's answer: its side of the round, solved
        MatchScreenHooks.MultiplayerManage = (round, solved) =>
        {
            // Runs as a coroutine on the game screen, so it ends with that screen.
            if (Gameplay.Instance is { } gp) gp.StartCoroutine(gp.MultiplayerManage(false, round, solved, 0, true, false));
        };
        MatchScreenHooks.OnGameComplete = (won, failed) =>
        {
            if (GamePlayContoller.Instance is { } c) c.StartCoroutine(c.OnGameComplete(won, failed, 0.5f));
        };
        MatchScreenHooks.ResetRoundCounts = () =>
        {
            if (GamePlayContoller.Instance is { } c) { c.PlayerCount = 0; c.OtherPlayerCount = 0; }
        };
        MatchScreenHooks.InitGamePlay = () =>
        {
            if (GamePlayContoller.Instance is { } c) c.InitGamePlay();
            else Log.Warn("Multiplayer : the match loaded without a game screen in a match");
        };
    }
}
