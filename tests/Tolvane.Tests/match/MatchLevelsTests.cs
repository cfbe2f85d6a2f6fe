/*
 * Follows a match's levels from choice to play: which table rows qualify, the order of their
 * pictures, the bytes sent for each round, and the rebuilding of the same rounds from those bytes.
 * The first tests call MatchLevelPicker on small hand-made rows. The later ones run UserProfile in
 * a fresh game with the level table it ships with. There the picking must come first, because it
 * fills both the levels and the byte records that the rebuild is compared with.
 */
using Tolvane.Content;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Multiplayer;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Matches;

/// <summary>
/// Sharing the collection keeps these tests from running in parallel with the others in it, which
/// matters because the profile, the prefs and the level table are reached through static members.
/// </summary>
[Collection("TestGame")]
public class MatchLevelsTests
{
    /// <summary>
    /// Each picture is written as id_difficulty, separated by spaces: "e1.jpg_0" is id e1.jpg with
    /// difficulty 0. An id must not contain an underscore, or the split cuts it. With no primary
    /// list each picture gets the value 2.
    /// </summary>
    private static CsvFileParameter Level(int no, int difficulty, string pictures, string primary = "", string disabled = "") => new()
    {
        LvlNo = no, LvlDifficulty = difficulty, TagetWord = "CAT",
        ImgIdsAndDifficultyList = pictures.Split(' ').Select(p => p.Split('_')).Select(p => new ImageIdsAndDiffi
        {
            ImgIds = p[0], ImgDifficulty = int.Parse(p[1]), IsPrimaryImage = primary.Split(' ').Contains(p[0]) ? 1 : 2,
        }).ToList(),
        PrimaryImages = primary.Length == 0 ? new() : primary.Split(' ').ToList(),
        ImgDisableListLocalization = disabled.Length == 0 ? new() : disabled.Split(' ').ToList(),
    };

    [Fact]
    public void Sender_and_receiver_orders_follow_the_pattern_with_primary_pictures_first()
    {
        // Pictures of equal difficulty keep their listed order. For the sender the reversed
        // pattern gives h1 h2 m1 m2 e1 e2, and moving e2 to the front gives the expected row.
        var l = Level(1, 0, "e1.jpg_0 m1.jpg_1 h1.jpg_2 e2.jpg_0 h2.jpg_2 m2.jpg_1", primary: "e2.jpg");
        // easy pattern "0,1,2" reversed: hard, medium, easy; the primary picture moves to the front
        Assert.Equal(new[] { "e2.jpg", "h1.jpg", "h2.jpg", "m1.jpg", "m2.jpg", "e1.jpg" }, MatchLevelPicker.SenderOrder(l, "0,1,2").Select(p => p.ImgIds));
        Assert.Equal(new[] { "e2.jpg", "e1.jpg", "m1.jpg", "m2.jpg", "h1.jpg", "h2.jpg" }, MatchLevelPicker.ReceiverOrder(l, "0,1,2").Select(p => p.ImgIds));
        // a received id the receiver lacks is replaced by its own picture at that position
        var record = new SendMultiplayerLevelData { LevelNo = 1, ImageNameList = { "h2.jpg", "zz.jpg", "e1.jpg", "m1.jpg" } };
        // The unknown zz.jpg is at position 1, where the receiver's own order has e1.jpg. The ids
        // that follow keep their places, so e1.jpg appears twice and the count stays at four.
        Assert.Equal(new[] { "h2.jpg", "e1.jpg", "e1.jpg", "m1.jpg" }, MatchLevelPicker.ReceivedIds(record, MatchLevelPicker.ReceiverOrder(l, "0,1,2")));
    }

    [Fact]
    public void Candidates_leave_out_played_hard_early_unanswered_and_short_levels_and_never_change_the_table()
    {
        var table = new List<CsvFileParameter>
        {
            Level(1, 0, "a_0 b_0 c_1 d_2"),
            Level(2, 1, "a_0 b_0 c_1 d_2"),
            Level(3, 0, "a_0 b_0 c_1 d_2"),
            Level(4, 0, "a_0 b_0 c_1 d_2 e_2", disabled: "e d"),
            Level(5, 0, "a_0 b_0 c_1 d_2"),
        };
        // Level 2 has difficulty 1 and is held back at a played count of 3, but allowed at 4 in
        // the next call. Level 3 was played, level 5 isn't answered everywhere, and level 4 keeps
        // only 3 of its 5 pictures once e and d are dropped, one fewer than a round needs.
        var picked = MatchLevelPicker.Candidates(table, played: new List<int> { 3 }, playedCount: 3, answeredEverywhere: n => n != 5);
        Assert.Equal(new[] { 1 }, picked.Select(l => l.LvlNo));
        Assert.Equal(new[] { 1, 2 }, MatchLevelPicker.Candidates(table, new List<int> { 3 }, 4, n => n != 5).Select(l => l.LvlNo));
        // the copy drops the language's pictures; the shared row keeps them
        Assert.Equal(3, MatchLevelPicker.CopyForMatch(table[3]).ImgIdsAndDifficultyList.Count);
        Assert.Equal(5, table[3].ImgIdsAndDifficultyList.Count);
        // With 101 easy levels and a played count of 9, the first hundred are left out and only
        // number 101 remains.
        var many = Enumerable.Range(1, 101).Select(n => Level(n, 0, "a_0 b_0 c_0 d_0")).ToList();
        Assert.Equal(new[] { 101 }, MatchLevelPicker.Candidates(many, new List<int>(), 9, _ => true).Select(l => l.LvlNo));
    }

    /// <summary>
    /// A record passes when it can be read, names a level in the table and holds plain file names.
    /// Names with a folder part are refused with either slash. Short, random or null bytes must
    /// give null and not throw.
    /// </summary>
    public static TheoryData<byte[]?, bool> Records => new()
    {
        { MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 1, ImageNameList = { "a.jpg" } }), true },
        { new byte[] { 1 }, false },
        { new byte[] { 0, 1, 2, 3, 4, 5 }, false },
        { null, false },
        { MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 9999, ImageNameList = { "a.jpg" } }), false },
        { MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 1, ImageNameList = { "../../x.jpg" } }), false },
        { MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 1, ImageNameList = { "sub/x.jpg" } }), false },
        { MySerializer.GetDataBytes(new SendMultiplayerLevelData { LevelNo = 1, ImageNameList = { "sub\\x.jpg" } }), false },
        { MySerializer.GetDataBytes(new OtherRecord()), false },
    };

    /// <summary>
    /// Its level number is a valid one, so the refusal has to come from the record's type and not
    /// from the number.
    /// </summary>
    public sealed class OtherRecord { public int LevelNo = 1; }

    [Theory, MemberData(nameof(Records))]
    public void A_round_record_that_cannot_be_played_here_counts_as_missing(byte[]? bytes, bool usable) =>
        Assert.Equal(usable, MatchLevelPicker.ReadRound(bytes, new List<CsvFileParameter> { Level(1, 0, "a.jpg_0") }) != null);

    [Fact]
    public void A_match_picked_on_one_device_is_rebuilt_with_the_same_pictures_in_the_same_order()
    {
        using var game = TestGame.Fresh();
        var profile = UserProfile.Instance;
        // A played count of 3 still limits the choice to difficulty 0, which is checked for each
        // picked level below.
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 3);
        var table = CsvDataReader.Instance.MultiplayerLevelDataList;
        // Counted before and after the picking, to prove that dropping pictures for the match
        // doesn't touch the shared table.
        var before = table.Sum(l => l.ImgIdsAndDifficultyList.Count);
        profile.LevelDataForMultiplayer();
        Assert.Equal(5, profile.MultiplayerCurrentLevelData.Count);
        Assert.Equal(5, profile.MultiPlayerCsvFileParameterbytesList.Count);
        Assert.All(profile.MultiplayerCurrentLevelData, l => Assert.Equal(0, l.LvlDifficulty));
        Assert.All(profile.MultiplayerCurrentLevelData, l => Assert.Equal(4, l.MultiPlayerImagesList.Count(t => t is { IsValid: true })));
        Assert.Equal(before, table.Sum(l => l.ImgIdsAndDifficultyList.Count));
        // Level numbers and picture names, in order, are what both devices must agree on, so they
        // are kept as plain values before the levels are cleared.
        var sent = profile.MultiplayerCurrentLevelData.Select(l => (l.LvlNo, string.Join(",", l.MultiPlayerImagesList.Select(t => t!.name)))).ToList();

        // the other device reads the records from the room; one is the cleared byte and one names a missing level
        var records = profile.MultiPlayerCsvFileParameterbytesList.Select(b => MatchLevelPicker.ReadRound(b, table)!).ToList();
        Assert.All(records, Assert.NotNull);
        // Without this the comparison could pass on the levels left over from the picking.
        profile.ClearMatchLevels();
        profile.GetLevelDataForMultiplayer(records);
        Assert.Equal(sent, profile.MultiplayerCurrentLevelData.Select(l => (l.LvlNo, string.Join(",", l.MultiPlayerImagesList.Select(t => t!.name)))));

        // an unplayable record at load: this device's own round stands in
        records[2] = new SendMultiplayerLevelData { LevelNo = 4242, ImageNameList = { "a.jpg" } };
        profile.ClearMatchLevels();
        profile.GetLevelDataForMultiplayer(records);
        // Only the third round is replaced, and by the round this device picked for that same
        // place.
        Assert.Equal(sent[2].LvlNo, profile.MultiplayerCurrentLevelData[2].LvlNo);

        // the round being played reaches the game screen through the shipped wiring
        profile.currentRoundNo = 4;
        // The round number counts down from 5, so round 4 is the second one played: 5 - 4 = index
        // 1.
        Assert.Equal(sent[1].LvlNo, Tolvane.Play.PlayContent.CurrentRoundLevel()!.LvlNo);
        Assert.Equal(4, Tolvane.Play.PlayContent.RoundPictures().Count);
    }

    [Fact]
    public void With_every_level_played_the_played_list_starts_over()
    {
        using var game = TestGame.Fresh();
        var profile = UserProfile.Instance;
        PlayerPrefs.SetInt("MultiplayerPlayedCount", 9);
        // Leaves just two levels unplayed, fewer than the five a match needs, which forces the
        // list to start over.
        profile.MultiplayerLevelNoPlayList.AddRange(CsvDataReader.Instance.MultiplayerLevelDataList.Select(l => l.LvlNo).Skip(2));
        profile.LevelDataForMultiplayer();
        Assert.Equal(5, profile.MultiplayerCurrentLevelData.Count);
        // Empty also means that picking a level doesn't mark it as played.
        Assert.Empty(profile.MultiplayerLevelNoPlayList);
    }
}
