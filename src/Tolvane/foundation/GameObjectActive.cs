using Tolvane.Engine;

namespace Brambleworks.Controllers;

/// <summary>Shows its object only while <see cref="screen"/> is the top window.</summary>
public sealed class GameObjectActive : MonoBehaviour
{
    public GameObject? screen;

    protected override void OnEnable()
    {
        if (screen != null && StackManager.Instance.PeekScreenName() != screen.name) gameObject.SetActive(false);
    }
}
