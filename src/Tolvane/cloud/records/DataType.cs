namespace Tolvane.Cloud;

/// <summary>The type tag of a value handed to the cloud tables.</summary>
public enum DataType { String = 0, Number = 1, Boolean = 2 }
