namespace Tolvane.Foundation;

/// <summary>How the screen is turned; LandscapeLeft is also the landscape value.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}
