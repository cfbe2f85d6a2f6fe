namespace Tolvane.Multiplayer;

/// <summary>What the unlock popup sets on the coin shop it opens.</summary>
public interface ICoinShopWindow
{
    bool isOrientationUnLocked { get; set; }
}
