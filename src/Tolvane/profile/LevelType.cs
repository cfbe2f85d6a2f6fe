namespace Tolvane.Profile;

/// <summary>The play mode of the level on the board.</summary>
public enum LevelType { NORMAl = 0, INTERMEDIATE = 1, EXPERT = 2, DAILYCHALLANGE = 3 }
