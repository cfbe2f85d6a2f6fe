using Tolvane.Engine.Rendering;

namespace Tolvane.Play;

/// <summary>
/// What the live game screen asks of parts that are wired in at start by their owners (the downloader, the match,
/// the achievements); each does nothing until then.
/// </summary>
public static class PlayContent
{
    public static Action ZipDataDownloadRequestFromLevelComplete { get; set; } = () => { };
    /// <summary>A match round's level and its four pictures.</summary>
    public static Func<PlayLevel?> CurrentRoundLevel { get; set; } = () => null;
    public static Func<IReadOnlyList<Texture2D>> RoundPictures { get; set; } = () => Array.Empty<Texture2D>();
    /// <summary>Reports achievement progress (id, value, reset).</summary>
    public static Action<string, int, bool> UpdateAchievementsProgress { get; set; } = (_, _, _) => { };
}
