namespace Tolvane.Foundation;

/// <summary>One placeholder replacement for a formatted text: every <see cref="Key"/> becomes <see cref="Value"/>.</summary>
public sealed class TextFormation
{
    public string Key { get; set; } = "";
    public string Value { get; set; } = "";

    public TextFormation() { }

    public TextFormation(string Key, string Value)
    {
        this.Key = Key ?? "";
        this.Value = Value ?? "";
    }

    /// <summary>Replaces every occurrence of the key in the text (an empty key or a missing formation changes nothing).</summary>
    public static string Apply(string text, TextFormation? formation)
    {
        if (formation == null || string.IsNullOrEmpty(formation.Key) || !text.Contains(formation.Key, StringComparison.Ordinal)) return text;
        return text.Replace(formation.Key, formation.Value ?? "", StringComparison.Ordinal);
    }

    internal TextFormation Copy() => new(Key, Value);
}
