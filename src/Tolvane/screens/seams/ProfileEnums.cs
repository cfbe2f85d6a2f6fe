namespace Tolvane.Screens.Seams;

/// <summary>The play mode.</summary>
public enum LevelType { NORMAl = 0, INTERMEDIATE = 1, EXPERT = 2, DAILYCHALLANGE = 3 }

/// <summary>Single-player or two-player.</summary>
public enum GameType { NormalMode = 0, MultiplayerMode = 1 }

/// <summary>Which running counter a coin change goes to.</summary>
public enum CoinType { freeCoins = 0, spentCoins = 1, purchasedCoins = 2 }

/// <summary>Level difficulty of a level row.</summary>
public enum LevelDifficulty { EASY = 0, MEDIUM = 1, HARD = 2, EXTREAM = 3 }
