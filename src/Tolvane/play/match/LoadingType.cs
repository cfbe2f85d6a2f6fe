namespace Tolvane.Play;

/// <summary>What the game screen's waiting overlay is waiting for.</summary>
public enum LoadingType
{
    GameCountDown = 0,
    OpponentBackgroundCountDown = 1,
    OpponentInternetCountDown = 2,
    PlayerInternetCountDown = 3,
}
