namespace Tolvane.Multiplayer;

/// <summary>One round's level as it travels in a room property: the level number and its four picture ids in the sender's order.</summary>
public sealed class SendMultiplayerLevelData
{
    public int LevelNo = 1;
    public List<string> ImageNameList = new();
}
