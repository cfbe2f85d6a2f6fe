namespace Tolvane.Cloud;

/// <summary>One key condition of a query or one filter condition of a scan.</summary>
public sealed record QueryConditions(string fieldName, string fieldValue, DataType fieldDataType, conditionExpression condition);
