namespace Tolvane.Foundation;

/// <summary>A placeholder and its replacement for <see cref="LocaleText_Wimbrel"/>.</summary>
public sealed class TextFormation_Wimbrel
{
    public string Key;
    public string Value;

    public TextFormation_Wimbrel(string Key, string Value)
    {
        this.Key = Key ?? "";
        this.Value = Value ?? "";
    }
}
