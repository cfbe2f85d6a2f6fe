using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Holder of the screen-size event and the scene's pause switch read by the house video player.</summary>
public sealed class ScreenTest : MonoBehaviour
{
    public static ScreenTest? Instance { get; private set; }
    /// <summary>Nothing raises it in this build; the house video player listens.</summary>
    public static event Action? OnScreenSizeChanged;
    public bool GamePauseEnable;
    public bool GamePause;
    public float oldAspect = 1;
    public bool isDeviceExtraTall;
    public CanvasScaler? canvasScaler;
    public GameObject? mainBg;

    protected override void Awake() => Instance = this;

    internal static void RaiseScreenSizeChanged() => OnScreenSizeChanged?.Invoke();
}
