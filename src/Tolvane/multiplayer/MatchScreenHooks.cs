namespace Tolvane.Multiplayer;

/// <summary>
/// What the match hub needs of the game screen's match control (the round is live, the waiting overlay, the rounds
/// whose own side is settled, the opponent's side of a round, the round counts). Filled in by the game screen's
/// match controller; until it lands, <c>GameWiring</c> sets the stand-in that says no game screen is in a match.
/// </summary>
public static class MatchScreenHooks
{
    /// <summary>The game screen exists.</summary>
    public static Func<bool> GameScreenExists { get; set; } = null!;
    /// <summary>The game screen's match controller exists.</summary>
    public static Func<bool> HasMatchController { get; set; } = null!;
    public static Func<bool> RoundLive { get; set; } = null!;
    public static Action<bool> SetRoundLive { get; set; } = null!;
    public static Func<bool> IsShowLoading { get; set; } = null!;
    /// <summary>Round indexes (as text) whose own side is settled.</summary>
    public static Func<List<string>> SettledRounds { get; set; } = null!;
    /// <summary>Settles the opponent's side of a round (solved or missed).</summary>
    public static Action<int, bool> OtherPlayerManage { get; set; } = null!;
    public static Func<int> OtherPlayerCount { get; set; } = null!;
    public static Action<int> SetOtherPlayerCount { get; set; } = null!;
    public static Func<int> PlayerCount { get; set; } = null!;
    /// <summary>Settles a side of the round (index, solved) in place of the level-complete screen.</summary>
    public static Action<int, bool> MultiplayerManage { get; set; } = null!;
    /// <summary>Ends the match (won, failed).</summary>
    public static Action<bool, bool> OnGameComplete { get; set; } = null!;
    /// <summary>Puts the game screen's round counters back after a rescue video in a match.</summary>
    public static Action ResetRoundCounts { get; set; } = null!;
    /// <summary>Starts the game screen's connection watch when a match loads.</summary>
    public static Action InitGamePlay { get; set; } = null!;
}
