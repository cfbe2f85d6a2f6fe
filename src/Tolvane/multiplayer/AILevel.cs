namespace Tolvane.Multiplayer;

/// <summary>The computer opponent's level.</summary>
public enum AILevel { Easy = 0, Medium = 1, Hard = 2, Extream = 3 }
