using Tolvane.Engine;
using Tolvane.Engine.Audio;

namespace Tolvane.Foundation;

/// <summary>The game's built-in sounds under Resources/Sounds, by name.</summary>
public static class GameSounds
{
    public const string Tap = "tap";
    public const string Close = "close";
    public const string LetterPlace = "letter_place";
    public const string Wrong = "wrong";
    public const string Almost = "almost";
    public const string Right = "right";
    public const string Coin = "coin";
    public const string LevelComplete = "level_complete";
    public const string Power = "power";
    public const string Gift = "gift";
    public const string Notification = "notification";
    public const string LevelCompleteTune = "level_complete_tune";
    public static readonly string[] MenuTracks = { "menu_0", "menu_1" };
    public static readonly string[] GameTracks = { "game_0", "game_1", "game_2", "game_3" };

    /// <summary>The clip of that name; null (and a warning) when it is missing.</summary>
    public static AudioClip? Load(string name)
    {
        if (!paths.TryGetValue(name, out var path)) paths[name] = path = "Sounds/" + name;
        var clip = Resources.LoadAudio(path);
        if (clip == null) Log.Warn($"GameSounds : Sounds/{name} is missing from Resources");
        return clip;
    }

    // the resource path of each name asked for, made once: sounds are loaded again on every tap
    private static readonly Dictionary<string, string> paths = new(StringComparer.Ordinal);
}
