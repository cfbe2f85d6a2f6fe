using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play;

public class GameplayScreenTests
{
    /// <summary>
    /// Fills the classic table in the order given; the daily test adds its row to DailyLevels
    /// itself.
    /// </summary>
    private static StandInGameplayServices Player(params PlayLevel[] levels)
    {
        var p = new StandInGameplayServices();
        p.Levels.AddRange(levels);
        return p;
    }

    [Fact]
    public void Solving_level_one_hands_over_to_the_level_complete_screen_and_pays_once()
    {
        using var d = new PlayDriver(Player(PlayDriver.Level(1, "LAMP"), PlayDriver.Level(2, "TREE")));
        d.OpenLevel();
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.Equal(10, d.Screen.KeyboardDataList.Count);
        // On level one the answer stands in reading order from the second key on, hence the skip
        // of one key.
        Assert.Equal("LAMP", string.Concat(d.Screen.KeyboardDataList.Skip(1).Take(4).Select(k => k.Letter)));
        // The archive name joins the level number and the answer in lower case: 1 and LAMP give
        // 1_lamp.
        Assert.Contains("1_lamp", d.Player.ArchivesOpened);

        d.TypeWord("LAMP");
        Assert.True(d.Screen.isLevelCompleted);
        d.Game.Advance(3f);

        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(2, d.Player.SavedLastUnlockLevel);
        Assert.Equal(new[] { 5 }, d.Player.CoinChanges);
        Assert.Contains(d.Player.Achievements, a => a == ("12", 2, true));
        Assert.Contains(d.Player.Achievements, a => a == ("1", 1, false));
        // CoinChanges holds one entry for each payment, so waiting on the popup would reveal a
        // late second payment as a second entry.
        d.Game.Advance(2f);
        Assert.Single(d.Player.CoinChanges);
    }

    [Fact]
    public void Wrong_and_one_letter_wrong_boards_flash_and_return_to_normal()
    {
        using var d = new PlayDriver(Player(PlayDriver.Level(3, "TAPE")));
        d.Player.LastUnlockLevel = 3;
        var codes = new List<int>();
        d.OpenLevel();
        // Subscribing after OpenLevel keeps codes raised during set-up out of the list. The event
        // is static and outlives this game, so the handler is taken off again at the end.
        Gameplay.OnRightMatch += codes.Add;

        // A key letter that TAPE doesn't contain makes the board wrong in the last box only, which
        // is the one-letter case.
        var filler = d.Screen.KeyboardDataList.First(k => !"TAPE".Contains(k.Letter)).Letter;
        d.TypeWord("TAP" + filler);
        d.Game.Advance(0.2f);
        Assert.Equal(new[] { RightMatchCode.OneLetterWrong }, codes);
        Assert.False(d.Screen.isLevelCompleted);
        // By now 1.4 seconds have passed since the word was typed, and the flash code must have
        // been followed by Normal exactly once.
        d.Game.Advance(1.2f);
        Assert.Equal(new[] { RightMatchCode.OneLetterWrong, RightMatchCode.Normal }, codes);

        // take every letter back and spell it backwards: wrong in more than one place
        foreach (var box in d.Screen.AnswerKeyboardList.ToList())
        {
            // Tapping a placed letter sends it back to its key; the advance lets that finish
            // before the next box is tapped.
            Assert.True(d.Game.Host.Tap(box.BoxClone!.Find("Answer")!));
            d.Game.Advance(0.6f);
        }
        Assert.Equal("____", d.Placed);
        Assert.All(d.Screen.KeyboardDataList, k => Assert.True(k.IsVisible));
        codes.Clear();
        // EPAT differs from TAPE in all four boxes, so the code must be Wrong and not
        // OneLetterWrong.
        d.TypeWord("EPAT");
        d.Game.Advance(0.2f);
        Assert.Equal(new[] { RightMatchCode.Wrong }, codes);
        d.Game.Advance(1.2f);
        Assert.Equal(RightMatchCode.Normal, codes[^1]);
        Assert.Empty(d.Player.CoinChanges);
        Gameplay.OnRightMatch -= codes.Add;
    }

    [Fact]
    public void Fixed_letters_come_back_green_and_stay_put()
    {
        var p = Player(PlayDriver.Level(4, "RIVER"));
        p.LastUnlockLevel = 4;
        p.SavedLetters[4] = new()
        {
            new CurrentLevelAnswerData { LetterIndex = 0, Letter = "R", IsRemovable = false },
            new CurrentLevelAnswerData { LetterIndex = 1, Letter = "X", IsRemovable = false }, // no longer right: dropped
        };
        using var d = new PlayDriver(p);
        d.OpenLevel();
        Assert.Equal("R____", d.Placed);
        var placed = d.Screen.AnswerKeyboardList[0].BoxClone!.Find("Answer")!;
        Assert.Equal(BoardPalette.FixedLetter, placed.Find("Letter")!.GetComponent<Text>()!.color);
        // PutLetterIndex holds the LetterId of the key a letter came from. A restored letter must
        // use up its key as a typed one does; RIVER has a second R, which IVER below takes from
        // another key.
        var carrier = d.Screen.KeyboardDataList.Single(k => k.LetterId == d.Screen.AnswerKeyboardList[0].PutLetterIndex);
        Assert.False(carrier.IsVisible);

        // A removable letter would go back to its key within this time, as in the test above; a
        // fixed one must ignore the tap.
        d.Game.Host.Tap(placed);
        d.Game.Advance(0.6f);
        Assert.Equal("R____", d.Placed);

        d.TypeWord("IVER");
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
    }

    [Fact]
    public void A_board_restored_complete_ends_the_level_at_once()
    {
        var p = Player(PlayDriver.Level(5, "OX"), PlayDriver.Level(6, "SEA"));
        p.LastUnlockLevel = 5;
        p.SavedLetters[5] = new()
        {
            new CurrentLevelAnswerData { LetterIndex = 0, Letter = "O", IsRemovable = false },
            new CurrentLevelAnswerData { LetterIndex = 1, Letter = "X", IsRemovable = false },
        };
        using var d = new PlayDriver(p);
        // Nothing is typed: the two saved letters already spell OX, so opening the level must
        // itself find the board complete.
        d.OpenLevel();
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(6, p.SavedLastUnlockLevel);
    }

    [Fact]
    public void A_level_without_a_row_stops_with_an_empty_board_that_is_never_solved()
    {
        var p = Player(PlayDriver.Level(1, "CAT"));
        // Progress points at level 7 while the table holds only level 1, so no row matches.
        p.LastUnlockLevel = 7;
        using var d = new PlayDriver(p);
        d.OpenLevel();
        d.Game.Advance(5f);
        Assert.Equal("Gameplay", d.Game.TopWindow);
        Assert.Empty(d.Screen.AnswerKeyboardList);
        Assert.False(d.Screen.isLevelCompleted);
        Assert.Equal(7, p.LastUnlockLevel);
        Assert.Equal(1, p.SavedLastUnlockLevel);
        Assert.Empty(p.CoinChanges);

        // Retry and skip must cope with the missing row as well, and neither may move the progress
        // on from 7.
        d.Screen.LevelRetry(0);
        d.Screen.LevelNextFromFail();
        d.Game.Advance(5f);
        Assert.Equal(7, p.LastUnlockLevel);
        Assert.Equal("Gameplay", d.Game.TopWindow);
    }

    [Fact]
    public void Another_language_plays_its_own_answer_and_leaves_the_shared_pictures_whole()
    {
        var level = PlayDriver.Level(2, "TREE", difficulty: 0);
        level.ImgDisableListLocalization.Add("2_3.png");
        var p = Player(level, PlayDriver.Level(3, "LAMP"));
        p.LastUnlockLevel = p.DisplayLastUnlockLevel = 2;
        p.LanguageCode = "DE";
        p.Answers[("DE", 2)] = "Baum";
        p.Answers[("DE", 3)] = "Lampe";
        using var d = new PlayDriver(p);
        d.OpenLevel();
        // The table holds "Baum"; the screen puts it in capitals and keeps the English answer
        // beside it.
        Assert.Equal("BAUM", d.Screen.CurrentLevelAnswer);
        Assert.Equal("TREE", d.Screen.CurrentLevelAnswerInEnglish);
        // Together with the even count this allows 6 or 8 keys for the four-letter answer.
        Assert.InRange(d.Screen.KeyboardDataList.Count, 6, 8);
        Assert.Equal(0, d.Screen.KeyboardDataList.Count % 2);
        Assert.DoesNotContain(d.Screen.CurrentLevelImgDataList, x => x.ImgIds == "2_3.png");
        // The picture disabled for localization must leave the screen's list only. Removing it
        // from the level's own list would lose it for later plays too, so all six entries must
        // remain there.
        Assert.Equal(6, level.ImgIdsAndDifficultyList.Count);

        d.TypeWord("BAUM");
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        d.Game.Tap("LevelCompletedPopup/Bg/btnNext");
        d.Game.Advance(4f);
        Assert.Equal("LAMPE", d.Screen.CurrentLevelAnswer);
    }

    [Fact]
    public void A_skip_after_a_failed_level_goes_by_level_number()
    {
        // The rows start at 101, so level 150 sits at index 49. Taking the number as an index
        // would run past the end of the hundred rows.
        var p = Player(Enumerable.Range(101, 100).Select(n => PlayDriver.Level(n, "WORD")).ToArray());
        p.LastUnlockLevel = p.DisplayLastUnlockLevel = 150;
        using var d = new PlayDriver(p);
        d.OpenLevel();
        d.Screen.OnLevelFail();
        Assert.Equal(1, PlayerPrefs.GetInt("RetryCount", 0));
        d.Screen.LevelNextFromFail();
        d.Game.Advance(4f);
        Assert.Equal(151, p.LastUnlockLevel);
        Assert.Equal(151, d.Screen.CurrentLevelData.LvlNo);
        Assert.False(d.Screen.isLevelCompleted);
    }

    [Fact]
    public void Daily_puzzle_past_its_table_does_not_set_up()
    {
        var p = Player(PlayDriver.Level(1, "CAT"));
        p.CurrentModeType = PlayMode.Daily;
        p.DailyLevels.Add(PlayDriver.Level(1, "SUN"));
        // The stored day is 2 but the daily table has one row, so no level can be found; the
        // callback puts the value in place before OpenLevel reads it.
        using var d = new PlayDriver(p, () => PlayerPrefs.SetInt("DailyChallangeLastUnlock", 2));
        d.OpenLevel();
        Assert.Empty(d.Screen.AnswerKeyboardList);

        PlayerPrefs.SetInt("DailyChallangeLastUnlock", 1);
        // The same screen, left without a board, must be able to set up a level once the stored
        // day has a row again.
        d.Screen.NextLevelFromLevelComplete();
        d.Game.Advance(4f);
        Assert.Equal("SUN", d.Screen.CurrentLevelAnswer);
        Assert.Contains("DailyChallange/1_sun", p.ArchivesOpened);
        // A daily level starts with one picture open; the three left closed bring the 5 + 7 + 10 =
        // 22 coins expected below.
        Assert.Equal(1, d.Screen.TopImagesSpriteGameObject.Count(s => s.Find("ParentObject/OrignalImageParent")!.activeSelf));
        d.TypeWord("SUN");
        d.Game.Advance(3f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(2, PlayerPrefs.GetInt("DailyChallangeLastUnlock", 1));
        Assert.Equal(new[] { 5 + 7 + 10 }, p.CoinChanges); // the closed pictures' labels replace the base coins
    }

    /// <summary>
    /// The sums come to 20, 17 and 15, and each must arrive as one single coin change, not as one
    /// change for each part.
    /// </summary>
    [Theory]
    // mode, difficulty, expected coins
    [InlineData(PlayMode.Classic, Difficulty.Hard, 5 + 5 + 5 + 5)]
    [InlineData(PlayMode.Expert, Difficulty.Easy, 10 + 7)]
    [InlineData(PlayMode.Intermediate, Difficulty.Medium, 10 + 5)]
    public void Level_coins_per_mode(PlayMode mode, int difficulty, int coins)
    {
        var p = Player(PlayDriver.Level(9, "KITE", difficulty));
        p.LastUnlockLevel = 9;
        p.CurrentModeType = mode;
        using var d = new PlayDriver(p);
        d.OpenLevel();
        d.TypeWord("KITE");
        d.Game.Advance(3.5f);
        Assert.Equal("LevelCompletedPopup", d.Game.TopWindow);
        Assert.Equal(new[] { coins }, p.CoinChanges);
    }
}
