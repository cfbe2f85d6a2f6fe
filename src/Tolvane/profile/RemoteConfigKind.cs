namespace Tolvane.Profile;

/// <summary>The type of a remote-configuration key.</summary>
public enum RemoteConfigKind { Int, Float, Flag, Text, IntList, FloatList }
