using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>Kept so windows that carry it load; it only matters in a Windows build.</summary>
public sealed class ChangeSpriteForWindows : MonoBehaviour
{
    public Sprite? imgWSA;
}
