namespace Tolvane.Multiplayer;

/// <summary>What the match screens need of their neighbours; filled in by the wiring.</summary>
public static class MatchServices
{
    /// <summary>The multiplayer lives (the lives controller once it lands; a stand-in until then).</summary>
    public static IMatchLives Lives { get; set; } = null!;
}
