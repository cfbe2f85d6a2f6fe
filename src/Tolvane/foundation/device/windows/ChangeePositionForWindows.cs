using System.Collections;
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Kept so windows that carry it load; it only matters in a Windows build.</summary>
public sealed class ChangeePositionForWindows : MonoBehaviour
{
    public bool isChangeAnchor;
    public bool isUpdatePositions;
    public Vector2 SetPositions;
    public bool isUpdateSize;
    public Vector2 SetObjectSize;
    public bool isUpdateScale;
    public Vector3 SetObjectScale;
    public bool isSetDelay;

    protected override void Start() => StartCoroutine(SetPosition());

    private IEnumerator SetPosition() { yield return null; }
}
