using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Multiplayer;

/// <summary>Hides a multiplayer button while the mode is switched off.</summary>
public sealed class ManageMultiplayerButton : MonoBehaviour
{
    protected override void OnEnable()
    {
        if (PlayerPrefs.GetInt("is_multiplayer_enabled", 1) != 1) gameObject.SetActive(false);
    }
}
