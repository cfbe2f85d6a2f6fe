using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Kept so windows that carry it load; it only matters in a Windows build.</summary>
public sealed class ChangeTextForWindows : MonoBehaviour
{
    public string tagForWSA = "";
}
