using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Kept so windows that carry it load; it only matters in a Windows build.</summary>
public sealed class ChangePopupPositionForWindows : MonoBehaviour
{
    public bool isSetDelay;

    protected override void Start() => StartCoroutine(SetPosition());

    private IEnumerator SetPosition() { yield return null; }
}
