namespace Tolvane.Cloud;

/// <summary>One attribute or condition in the REST client's form: type text "S", "N" or "BOOL".</summary>
public sealed class Item
{
    public string Key;
    public string Val;
    public string Type;
    public int Condition;

    public Item(string key, string val, string type) : this(key, val, type, 0) { }

    public Item(string key, string val, string type, int condition)
    {
        Key = key;
        Val = val;
        Type = type;
        Condition = condition;
    }
}
