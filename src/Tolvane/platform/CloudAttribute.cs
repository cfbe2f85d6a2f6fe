namespace Tolvane.Platform;

/// <summary>One attribute of a partial cloud row update: name, value as text, and its kind.</summary>
public sealed record CloudAttribute(string Key, string Value, CloudAttributeType Type);
