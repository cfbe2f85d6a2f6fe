namespace Tolvane.Cloud;

/// <summary>NotDefined: decide by the rule; AWSToLocal: the cloud row overwrites the device; LocalToAWS: the other way.</summary>
public enum SyncDirection { NotDefined = 0, AWSToLocal = 1, LocalToAWS = 2 }
