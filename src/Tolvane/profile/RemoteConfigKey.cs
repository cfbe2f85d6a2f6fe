namespace Tolvane.Profile;

/// <summary>
/// One key of the remote-configuration table: its type, built-in value, the value a fetched result without the key
/// stores (null: the field keeps its value), the field (and list field) it fills and its preferences mirror (null: none).
/// </summary>
public sealed record RemoteConfigKey(string Key, RemoteConfigKind Kind, string BuiltIn, string? IfAbsent,
    string Field, string? ListField, string? Mirror);
