namespace Tolvane.Cloud;

/// <summary>The comparison of one query or filter condition.</summary>
public enum conditionExpression { Equals = 0, NotEquals = 1, GreaterThen = 2, GreaterThenOrEquals = 3, LessThen = 4, LessThenOrEquals = 5 }
