namespace Tolvane.Cloud;

/// <summary>The cloud environment: NotDefined until settled, Local (test) or Live.</summary>
public enum GameUser { NotDefined = 0, Local = 1, Live = 2 }
