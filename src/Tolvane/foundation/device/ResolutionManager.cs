using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Tells layout code whether the screen is extra tall (long side over short side above 1.85).</summary>
public sealed class ResolutionManager : Singleton<ResolutionManager>
{
    public float screenAspectRatio = 1.77f;
    public bool isExtraTallResolutionDetected;

    /// <summary>Raised with the screen's aspect ratio shortly after the manager is created.</summary>
    public static event Action<float>? OnResolutionInit;

    protected override void Awake()
    {
        base.Awake();
        screenAspectRatio = OrientationDetector.LongOverShort(Screen.width, Screen.height);
        isExtraTallResolutionDetected = screenAspectRatio > 1.85f;
        Invoke(nameof(SetResolution), 0.01f);
    }

    public void SetResolution() => OnResolutionInit?.Invoke(screenAspectRatio);

    internal static new void ResetForTests()
    {
        OnResolutionInit = null;
        Singleton<ResolutionManager>.ResetForTests();
    }
}
