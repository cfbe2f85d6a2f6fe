using System.Reflection;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Play;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Wiring;

/// <summary>The result and reward screens' view of the game: remote values, the trusted clock, the game screen and the daily puzzles.</summary>
public static class ResultScreensWiring
{
    private static readonly FieldInfo[] configFields = typeof(ResultConfig).GetFields();

    /// <summary>The screens' values, copied by name from the remote-configuration table as it is now.</summary>
    public static ResultConfig ConfigOf(RemoteConfig? rc)
    {
        var c = new ResultConfig();
        if (rc == null) return c;
        foreach (var f in configFields)
            if (typeof(RemoteConfig).GetField(f.Name) is { } source && source.FieldType == f.FieldType) f.SetValue(c, source.GetValue(rc));
        return c;
    }

    public static void Connect(IMatchCalls match)
    {
        ResultServices.ConfigSource = () => ConfigOf(RemoteConfig.instance);
        ResultServices.UtcNow = () => TrustedClock.Current.UtcNow;
        ResultServices.Game = () => Gameplay.Instance is { } g ? new GameScreenForResults(g) : null;
        ResultServices.Daily = new DailyPuzzlesFromTables();
        ResultServices.Lives = () => Screens.LifeController.instance;
        ResultServices.Match = match;
    }

    private sealed class GameScreenForResults(Gameplay g) : IResultGameScreen
    {
        public bool isLevelCompleted { get => g.isLevelCompleted; set => g.isLevelCompleted = value; }
        public void LevelRetry(int TotalSeconds) => g.LevelRetry(TotalSeconds);
        public void CallFromRescue() => g.CallFromRescue();
        public void OnLevelFail() => g.OnLevelFail();
    }

    private sealed class DailyPuzzlesFromTables : IDailyPuzzles
    {
        private static CsvDataReader Reader => CsvDataReader.Instance;
        public IReadOnlyList<DailyPuzzleRow> Rows => Reader.DailyChallangeLevelList
            .Select(r => new DailyPuzzleRow(r.LvlNo, r.TagetWord, r.PrimaryImages, r.ImgIdsAndDifficultyList.Select(p => (p.ImgIds, p.ImgDifficulty)).ToList()))
            .ToList();
        public int LocalizationCount => Reader.DailyChallangeLocalizationList.Count;
        public int DailyChallangeCompleted => UserProfile.Instance.Data._DailyChallangeCompleted;
        public void CheckForLevelNumberDailyChallange(int LevelNo) => UserProfile.Instance.CheckForLevelNumberDailyChallange(LevelNo);
        public int CheckForDailyRewardLevelSkip(int start, int LevelNo) => UserProfile.Instance.CheckForDailyRewardLevelSkip(start, LevelNo);

        /// <summary>
        /// A preview picture, the caller's to release. Built-in puzzles are read from their own archive copy, so the
        /// archives the game screen and the menu have open (and their pictures) stay as they are.
        /// </summary>
        public Texture2D? LoadPreview(int index, string pictureId)
        {
            var list = Reader.DailyChallangeLevelList;
            if (index < 0 || index >= list.Count) return null;
            var row = list[index];
            if (index > 9) return AssetbundleManager.Instance.LoadSpriteForDailyChallange(pictureId, row.TagetWord, row.LvlNo);
            var name = row.LvlNo + "_" + row.TagetWord.ToLowerInvariant();
            if (!LevelBundle.IsPlainFileName(name)) return null;
            var bundle = LevelBundle.LoadFromFile(Path.Combine(Application.streamingAssetsPath, "DailyChallange", name));
            // the copy is the caller's: the archive is dropped without freeing it
            return AssetbundleManager.FindPicture(bundle, pictureId);
        }

        public DateTime Now => UserProfile.DailyPuzzleNow();

        public DateTime? PeriodStart =>
            PlayerPrefs.HasKey("Dailypuzzle_Timer") && DateText.TryParse(PlayerPrefs.GetString("Dailypuzzle_Timer"), out var t) ? t : null;
    }
}
