using Tolvane.Engine.Rendering;

namespace Tolvane.Play;

/// <summary>
/// Where the live game screen gets its level rows and pictures; the level-content reader sets these at start.
/// Until then there are no levels and a set-up stops with a log line.
/// </summary>
public static class PlayContent
{
    public static Func<IReadOnlyList<PlayLevel>> Levels { get; set; } = () => Array.Empty<PlayLevel>();
    public static Func<IReadOnlyList<PlayLevel>> DailyLevels { get; set; } = () => Array.Empty<PlayLevel>();
    /// <summary>The answer of a row in the current language (row, daily?) or "".</summary>
    public static Func<PlayLevel, bool, string> LocalizedAnswer { get; set; } = (_, _) => "";
    /// <summary>Opens a built-in picture archive by name (name, daily?).</summary>
    public static Action<string, bool> LoadArchive { get; set; } = (_, _) => { };
    /// <summary>A picture (id, English answer, daily level number or -1), or null.</summary>
    public static Func<string, string, int, Texture2D?> LoadPicture { get; set; } = (_, _, _) => null;
    public static Action LoadNextCsvData { get; set; } = () => { };
    public static Action ZipDataDownloadRequestFromLevelComplete { get; set; } = () => { };
    /// <summary>A match round's level and its four pictures.</summary>
    public static Func<PlayLevel?> CurrentRoundLevel { get; set; } = () => null;
    public static Func<IReadOnlyList<Texture2D>> RoundPictures { get; set; } = () => Array.Empty<Texture2D>();
    /// <summary>Reports achievement progress (id, value, reset).</summary>
    public static Action<string, int, bool> UpdateAchievementsProgress { get; set; } = (_, _, _) => { };
}
