using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>On a canvas: matches the width on extra-tall portrait screens (long over short above 1.8).</summary>
public sealed class ExtraTallDeviceController : MonoBehaviour
{
    public float screenAspectRatio = 1.775f;

    protected override void Start()
    {
        screenAspectRatio = OrientationDetector.LongOverShort(Screen.width, Screen.height);
        if (screenAspectRatio > 1.8f && OrientationDetector.Instance.currentOrientation == ScreenOrientation.Portrait)
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler != null) scaler.matchWidthOrHeight = 0;
        }
    }
}
