using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane;

/// <summary>Starts the game on a host: fonts, scenes and screens, then the first scene.</summary>
public static class GameEntry
{
    /// <summary>The scene the game opens with.</summary>
    public static string FirstScene { get; set; } = Foundation.LoadingScene.SceneName;

    public static void Start()
    {
        Prepare();
        SceneManager.LoadScene(FirstScene);
    }

    /// <summary>Everything before the first scene that needs no window nor backend: the fonts and the registrations.</summary>
    public static void Prepare()
    {
        UIDefaults.Font = Foundation.GameArt.LoadFonts();
        Register();
    }

    /// <summary>Registers every scene and packed screen.</summary>
    public static void Register()
    {
        SceneManager.Register("Showcase", Showcase.ShowcaseScene.Build);
        SceneManager.Register(Foundation.LoadingScene.SceneName, Foundation.LoadingScene.Build);
        SceneManager.Register(Foundation.MainScene.SceneName, Foundation.MainScene.Build);
        GameWiring.Register();
    }
}
