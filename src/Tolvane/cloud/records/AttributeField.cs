namespace Tolvane.Cloud;

/// <summary>One attribute to write, or one key attribute of an update.</summary>
public sealed record AttributeField(string fieldKey, string fieldValue, DataType fieldDataType);
