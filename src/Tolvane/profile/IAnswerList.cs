namespace Tolvane.Profile;

/// <summary>A localisation list in list order: each entry's level number and its answer per column name ("Spanish_Ans").</summary>
public interface IAnswerList
{
    int Count { get; }
    int LevelNo(int index);
    /// <summary>The answer in a column, or null when the entry has none.</summary>
    string? Answer(int index, string column);
}
