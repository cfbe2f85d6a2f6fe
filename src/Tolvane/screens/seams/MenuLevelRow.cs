namespace Tolvane.Screens.Seams;

/// <summary>What the menu reads of a level row: its answer, difficulty and pictures (id, difficulty).</summary>
public sealed record MenuLevelRow(int LvlNo, string TagetWord, int LvlDifficulty, IReadOnlyList<string> PrimaryImages, IReadOnlyList<(string ImgIds, int ImgDifficulty)> Pictures);
