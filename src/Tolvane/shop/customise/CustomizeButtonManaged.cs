using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>A marker on the customise buttons of the windows; it has no effect.</summary>
public sealed class CustomizeButtonManaged : MonoBehaviour
{
    protected override void OnEnable() { }
}
