using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A toast that removes itself shortly after its animation completes.</summary>
public sealed class TestToast : MonoBehaviour
{
    public Text? message;

    public void OnComplete() => EngineObject.Destroy(gameObject, 0.1f);
}

/// <summary>A placeholder component of some layouts; it does nothing.</summary>
#pragma warning disable CS8981 // the layouts name it in lower case
public sealed class demo : MonoBehaviour
{
    public Image? img;
}
#pragma warning restore CS8981
