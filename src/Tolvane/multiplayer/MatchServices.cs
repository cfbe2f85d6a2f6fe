namespace Tolvane.Multiplayer;

/// <summary>What the match screens need of their neighbours; filled in by the wiring.</summary>
public static class MatchServices
{
    /// <summary>The multiplayer lives (the lives controller), null while there is none.</summary>
    public static Func<Screens.Seams.ILives?> Lives { get; set; } = null!;
}
