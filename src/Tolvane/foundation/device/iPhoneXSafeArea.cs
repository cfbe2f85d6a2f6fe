using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>Keeps a viewport on the safe area, following it whenever it changes.</summary>
public sealed class iPhoneXSafeArea : MonoBehaviour
{
    /// <summary>The safe area last applied.</summary>
    public Rect safeArea;
    /// <summary>The viewport of the view this sits on, in units of the screen (0 to 1).</summary>
    public Rect viewportRect = new(0, 0, 1, 1);

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        if (ScreenManager.GetSafeArea() != safeArea) Apply();
    }

    private void Apply()
    {
        safeArea = ScreenManager.GetSafeArea();
        viewportRect = ScreenManager.GetSafeAreaCameraRect();
    }
}
