using Tolvane.Engine.Rendering;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>
/// What the live game screen asks of parts that are set by the game wiring (the downloader, the match, the
/// achievements); each starts as a fallback for the screen run alone.
/// </summary>
public static class PlayContent
{
    public static Action ZipDataDownloadRequestFromLevelComplete { get; set; } = Seams.Fallback<Action>(() => { });
    /// <summary>A match round's level and its four pictures.</summary>
    public static Func<PlayLevel?> CurrentRoundLevel { get; set; } = Seams.Fallback<Func<PlayLevel?>>(() => null);
    public static Func<IReadOnlyList<Texture2D>> RoundPictures { get; set; } = Seams.Fallback<Func<IReadOnlyList<Texture2D>>>(() => Array.Empty<Texture2D>());
    /// <summary>Reports achievement progress (id, value, reset).</summary>
    public static Action<string, int, bool> UpdateAchievementsProgress { get; set; } = Seams.Fallback<Action<string, int, bool>>((_, _, _) => { });
}
