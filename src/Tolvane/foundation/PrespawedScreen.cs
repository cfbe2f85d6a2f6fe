using Tolvane.Engine;

namespace Brambleworks.Controllers;

/// <summary>A window that already exists in the scene; a full screen hides the screen beneath it when opened.</summary>
[Serializable]
public sealed class PrespawedScreen
{
    public GameObject? screenObject;
    public bool isScreen = true;

    public PrespawedScreen(GameObject? _screenObject, bool _isScreen = true)
    {
        screenObject = _screenObject;
        isScreen = _isScreen;
    }

    /// <summary>The object's name, or null when the object is gone. Writing does nothing.</summary>
    public string? screenName
    {
        get => EngineObject.IsAlive(screenObject) ? screenObject!.name : null;
        set { }
    }
}
