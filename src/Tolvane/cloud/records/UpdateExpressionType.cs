namespace Tolvane.Cloud;

/// <summary>SET assigns each value; ADD adds each number to the stored number.</summary>
public enum UpdateExpressionType { SET = 0, ADD = 1 }
