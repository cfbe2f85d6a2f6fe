namespace Tolvane.Cloud;

/// <summary>One row of the constants table.</summary>
public sealed class AttributeData
{
    public string DataName = "";
    public string DataValue = "";
}
