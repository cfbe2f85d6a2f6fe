namespace Tolvane.Cloud;

/// <summary>The "LastLevelDetails" row of one game name: read, set entries, or put a new row.</summary>
public interface ILastLevelStore
{
    /// <summary>The rows found (attribute name to text), or null when the query failed.</summary>
    void Query(string gameName, Action<List<Dictionary<string, string>>?> reply);
    /// <summary>SET of the given (non-empty) entries.</summary>
    void Update(string gameName, IReadOnlyList<(string Name, string Value)> entries, Action<bool> reply);
    void Insert(string gameName, string minus, string last, string plus, Action<bool> reply);
}
