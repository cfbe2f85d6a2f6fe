using Tolvane.Engine.Rendering;

namespace Tolvane.Multiplayer;

/// <summary>An opponent's (or the local player's) two-player profile.</summary>
public sealed class OtherPlayerData
{
    public string userId = "";
    public string nikName = "";
    public int score;
    public AILevel aiLevel;
    public int UserRank;
    public int UserLeauge = 1;
    public string ShapeAndColor = "";
    public Sprite? PlayerDP;
}
