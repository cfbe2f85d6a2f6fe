using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Multiplayer;

namespace Tolvane.Profile;

/// <summary>
/// The two-player match state the profile keeps: both players' match profiles, the own picks (records and their
/// serialised rounds), the rounds received from the room, and the match's levels with their pictures.
/// </summary>
public sealed partial class UserProfile
{
    public OtherPlayerData otherPlayerProfileData = new();
    public OtherPlayerData MePlayerProfileData = new();
    public List<SendMultiplayerLevelData> SendMultiplayerLevelDataList = new();
    /// <summary>The match's levels, one per round: copies of the table rows with their pictures in MultiPlayerImagesList.</summary>
    public List<CsvFileParameter> MultiplayerCurrentLevelData = new();

    private static IReadOnlyList<CsvFileParameter> MatchLevelTable => CsvDataReader.Instance.MultiplayerLevelDataList;

    private static MatchLevelPicker.Patterns Patterns
    {
        get
        {
            var rc = RemoteConfig.instance;
            return new(rc.LevelDifficulty_Pattern_Easy, rc.LevelDifficulty_Pattern_Medium, rc.LevelDifficulty_Pattern_Hard);
        }
    }

    private static int MatchRounds => Math.Clamp(RemoteConfig.instance.multiplayer_NoOfRound, 1, MatchCore.MatchLimits.MaxRounds);

    /// <summary>Picks this device's rounds: levels, their pictures in the sender's order, and one serialised record per round.</summary>
    public void LevelDataForMultiplayer()
    {
        ClearMatchLevels();
        MultiPlayerCsvFileParameterbytesList.Clear();
        var table = MatchLevelTable;
        int playedCount = PlayerPrefs.GetInt("MultiplayerPlayedCount", 0);
        bool Answered(int lvlNo)
        {
            var answers = MultiplayerAnswers;
            for (int i = 0; i < answers.Count; i++)
                if (answers.LevelNo(i) == lvlNo) return !string.IsNullOrEmpty(MultiplayerLocalizationAnswer(i, true));
            return false;
        }
        var candidates = MatchLevelPicker.Candidates(table, MultiplayerLevelNoPlayList, playedCount, Answered);
        if (candidates.Count < MatchRounds && MultiplayerLevelNoPlayList.Count > 0)
        {
            // every level was played: start the played list over and pick again
            MultiplayerLevelNoPlayList.Clear();
            candidates = MatchLevelPicker.Candidates(table, MultiplayerLevelNoPlayList, playedCount, Answered);
        }
        if (candidates.Count == 0) { Log.Warn("Multiplayer : no level can be played in a match"); return; }
        ShuffleGenericList(candidates);
        for (int i = 0; i < MatchRounds; i++)
        {
            // with fewer candidates than rounds the picks repeat
            var copy = MatchLevelPicker.CopyForMatch(candidates[i % candidates.Count]);
            CurrentLevelDifficulty = (LevelDifficulty)Math.Clamp(copy.LvlDifficulty, 0, 2);
            var order = MatchLevelPicker.SenderOrder(copy, Patterns.For(copy.LvlDifficulty));
            var record = new SendMultiplayerLevelData { LevelNo = copy.LvlNo };
            foreach (var p in order.Take(MatchLevelPicker.PicturesPerRound))
            {
                record.ImageNameList.Add(p.ImgIds);
                copy.MultiPlayerImagesList.Add(LoadRoundPicture(copy, p.ImgIds));
            }
            MultiplayerCurrentLevelData.Add(copy);
            MultiPlayerCsvFileParameterbytesList.Add(MySerializer.GetDataBytes(record));
        }
    }

    /// <summary>
    /// Rebuilds the match from the room's records, in order, appending to <see cref="MultiplayerCurrentLevelData"/>.
    /// A record this device cannot play is replaced by its own round at that index (logged).
    /// </summary>
    public void GetLevelDataForMultiplayer(List<SendMultiplayerLevelData> list)
    {
        var table = MatchLevelTable;
        for (int i = 0; i < MatchRounds; i++)
        {
            var record = i < list.Count ? list[i] : null;
            var level = record == null ? null : table.FirstOrDefault(l => l.LvlNo == record.LevelNo);
            if (record == null || level == null || record.ImageNameList.Any(id => !MatchLevelPicker.IsSafeId(id)))
            {
                record = OwnRound(i, table);
                level = record == null ? null : table.FirstOrDefault(l => l.LvlNo == record.LevelNo);
                Log.Warn($"Multiplayer : round {i + 1} of the room cannot be played here; this device's own round stands in");
                if (record == null || level == null) continue;
            }
            var copy = MatchLevelPicker.CopyForMatch(level);
            CurrentLevelDifficulty = (LevelDifficulty)Math.Clamp(copy.LvlDifficulty, 0, 2);
            var gathered = MatchLevelPicker.ReceiverOrder(copy, Patterns.For(copy.LvlDifficulty));
            foreach (var id in MatchLevelPicker.ReceivedIds(record, gathered)) copy.MultiPlayerImagesList.Add(LoadRoundPicture(copy, id));
            MultiplayerCurrentLevelData.Add(copy);
        }
    }

    /// <summary>This device's own pick of a round, read back from its serialised rounds.</summary>
    private SendMultiplayerLevelData? OwnRound(int i, IReadOnlyList<CsvFileParameter> table) =>
        i < MultiPlayerCsvFileParameterbytesList.Count ? MatchLevelPicker.ReadRound(MultiPlayerCsvFileParameterbytesList[i], table) : null;

    /// <summary>A round picture as a texture of its own (archive textures are freed when the next archive loads).</summary>
    private static Texture2D? LoadRoundPicture(CsvFileParameter level, string id)
    {
        var am = AssetbundleManager.Instance;
        Texture2D? t;
        if (level.LvlNo <= Constants.TotalInGameLevels)
        {
            am.LoadCurrentLevelAssteBundle(AssetbundleManager.BundleName(level.LvlNo, level.TagetWord));
            int dot = id.IndexOf('.');
            var bytes = am.loadBundle1?.AssetBytes(dot < 0 ? id : id[..dot]);
            t = bytes == null ? null : Texture2D.FromBytes(bytes, id);
        }
        else t = am.LoadSpriteForCurrentLevel(id, level.TagetWord, level.LvlNo);
        if (t == null) Log.Warn($"Multiplayer : picture {id} of level {level.LvlNo} is not on this device");
        else t.name = id;
        return t;
    }

    /// <summary>Empties the match's levels and frees their pictures.</summary>
    public void ClearMatchLevels()
    {
        foreach (var l in MultiplayerCurrentLevelData)
            foreach (var t in l.MultiPlayerImagesList) t?.Release();
        MultiplayerCurrentLevelData.Clear();
    }

    /// <summary>The level of the round being played (index rounds minus rounds still to play), or null.</summary>
    public CsvFileParameter? CurrentRoundLevelData
    {
        get
        {
            int index = MatchRounds - currentRoundNo;
            return index >= 0 && index < MultiplayerCurrentLevelData.Count ? MultiplayerCurrentLevelData[index] : null;
        }
    }
}
