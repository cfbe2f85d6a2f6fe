using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Kept so windows that carry it load; it only matters in a Windows build.</summary>
public sealed class ManageScreenInCenter_Windows : MonoBehaviour
{
    public Vector2 anchorMaxValue;
    public Vector2 anchorMinValue;
    public Vector2 sizeDeltaValue;

    protected override void OnEnable() => Invoke(nameof(ScreenInCenter), 0.2f);

    public void ScreenInCenter() { }
}
