using System.Globalization;

namespace Tolvane.Engine;

/// <summary>The app's folders, identity and device actions.</summary>
public static class Application
{
    /// <summary>The persistent data folder: --data-dir, TOLVANE_DATA_DIR, or $XDG_DATA_HOME/tolvane.</summary>
    public static string persistentDataPath { get; internal set; } = DefaultDataPath();
    /// <summary>Folder of built-in resources (Resources/ beside the program).</summary>
    public static string resourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    /// <summary>Folder of the built-in archives (StreamingAssets/ beside the program).</summary>
    public static string streamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
    public static string version { get; set; } = "1.0.0";
    public static string identifier { get; set; } = "com.brambleworks.tolvane";
    public static bool isEditor => false;
    public static bool isDebugBuild { get; set; }
    public static bool isFocused { get; internal set; } = true;
    public static bool isPaused { get; internal set; }
    /// <summary>The system language's English name ("German", "Portuguese (Brazil)").</summary>
    public static string systemLanguage { get; set; } = CultureInfo.CurrentUICulture.EnglishName;
    public static int targetFrameRate { get; set; } = 60;

    public static string DefaultDataPath()
    {
        var env = Environment.GetEnvironmentVariable("TOLVANE_DATA_DIR");
        if (!string.IsNullOrEmpty(env)) return env;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg)) xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(xdg, "tolvane");
    }

    private static string localClipboard = "";

    /// <summary>The system clipboard (a private one on a headless host).</summary>
    public static string clipboard
    {
        get => EngineContext.Platform?.Clipboard ?? localClipboard;
        set
        {
            if (EngineContext.Platform != null) EngineContext.Platform.Clipboard = value ?? "";
            else localClipboard = value ?? "";
        }
    }

    /// <summary>Where the game's links go (its link opener); without one, straight to the host.</summary>
    public static Action<string>? LinkHandler { get; set; }

    public static void OpenURL(string url)
    {
        Log.Info($"Application : open url {url}");
        if (LinkHandler != null) LinkHandler(url);
        else OpenUrlOnHost(url, null);
    }

    /// <summary>
    /// Hands a link to the host's program for links; <paramref name="opened"/> hears on the main loop whether a
    /// program took it (at once with false on a host that has none).
    /// </summary>
    public static void OpenUrlOnHost(string url, Action<bool>? opened)
    {
        var platform = EngineContext.Platform;
        if (platform == null)
        {
            opened?.Invoke(false);
            return;
        }
        var world = World.Current;
        platform.OpenUrl(url, ok => { if (opened != null) world.Post(() => opened(ok)); });
    }

    /// <summary>Sends the game to the background (minimises the window).</summary>
    public static void SendToBackground()
    {
        Log.Info("Application : send to background");
        EngineContext.Platform?.Minimise();
    }

    public static void Quit()
    {
        Log.Info("Application : quit");
        EngineContext.Platform?.Quit();
    }
}
