namespace Tolvane.MatchCore;

/// <summary>The types a property value or a call argument may have on the wire.</summary>
public enum WireKind { Int32 = 0, Byte = 1, Double = 2, Text = 3, Bytes = 4, Bool = 5 }
