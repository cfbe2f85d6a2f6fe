/*
 * Checks the profile's rules: retry tables, leagues, levels skipped for want of an answer, the
 * daily period, the trusted clock, opponent names and the ad counters. Pure rules are called
 * directly with small tables. The rest go through a ProfileTestGame, with the answer tables,
 * language, clock, screen opener and property reporter replaced by fakes held in static services.
 * Time moves only when a test changes FakeTime, so the limits can be tested to the second.
 */
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

public class ProfileRulesTests
{
    private sealed class Answers : IAnswerList
    {
        private readonly List<(int no, Dictionary<string, string> cols)> rows = new();
        public Answers Add(int no, params (string col, string ans)[] cols)
        {
            rows.Add((no, cols.ToDictionary(c => c.col, c => c.ans)));
            return this;
        }
        public int Count => rows.Count;
        public int LevelNo(int index) => rows[index].no;
        /// <summary>
        /// A column that was not added reads as an empty string, so tests can leave an answer out
        /// or give it blank.
        /// </summary>
        public string? Answer(int index, string column) => rows[index].cols.GetValueOrDefault(column, "");
    }

    private sealed class Tables : ILevelAnswerTables
    {
        public IAnswerList Classic { get; init; } = new Answers();
        public IAnswerList Multiplayer { get; init; } = new Answers();
        public IAnswerList DailyChallenge { get; init; } = new Answers();
    }

    [Fact]
    public void Retry_tables_parse_rows_and_skip_bad_items()
    {
        var rows = UserProfile.ParseRetryTable(UserProfile.DefaultHardToEasyRetry);
        Assert.Equal(new[] { (1, 30, 1), (31, 100, 2), (101, 500, 3), (501, 1500, 5), (1501, 3000, 7) },
            rows.Select(r => (r.min, r.max, r.retrycount)));
        Assert.Equal(3, UserProfile.ParseRetryTable(UserProfile.DefaultEasyToHardContinue).Count);
        // A row is min_max_count, so an item with two parts is dropped and the table comes back
        // empty, not null.
        Assert.Empty(UserProfile.ParseRetryTable("5_10"));
        Assert.Empty(UserProfile.ParseRetryTable(""));
        // A non-numeric item from the cloud no longer stops the rest of the table.
        Assert.Equal(new[] { 1, 9 }, UserProfile.ParseRetryTable("1_30_1,x_y_z,,40_50_9").Select(r => r.retrycount));
    }

    /// <summary>
    /// The league is the number of thresholds at or below the rank, held between 1 and 10. Rank 5
    /// reaches 0, 2 and 5 and so is in league 3; rank 100 reaches all eleven and is held at 10;
    /// rank -3 reaches none and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(99, 10)]
    [InlineData(100, 10)]
    [InlineData(500, 10)]
    public void League_of_a_rank(int rank, int league) =>
        Assert.Equal(league, UserProfile.LeagueOf(rank, new[] { 0, 2, 5, 10, 17, 26, 37, 50, 64, 80, 100 }));

    [Fact]
    public void Classic_skip_passes_levels_without_an_answer_in_the_language()
    {
        var list = new Answers().Add(7, ("Spanish_Ans", "")).Add(8).Add(9, ("Spanish_Ans", "PERRO"));
        Assert.Equal(9, LevelAnswerRules.SkipClassic(list, "ES", 7, 100));
        // Level 7 lies past the last level, 6, so it is returned without a search.
        Assert.Equal(7, LevelAnswerRules.SkipClassic(list, "ES", 7, 6));
        // English is not skipped, even though these rows hold no English answer.
        Assert.Equal(7, LevelAnswerRules.SkipClassic(list, "EN", 7, 100));
        Assert.Equal(5, LevelAnswerRules.SkipDailyPosition(list, "EN", 5, 20));
    }

    [Fact]
    public void Daily_skips_treat_blank_russian_as_missing_and_end_when_nothing_qualifies()
    {
        var daily = new Answers().Add(1, ("Russian_Ans", "  ")).Add(2, ("Russian_Ans", " КОТ ")).Add(3);
        Assert.Equal(2, LevelAnswerRules.SkipDaily(daily, "RU", 1, 3));
        Assert.Equal(2, LevelAnswerRules.SkipDaily(daily, "RU", 3, 3)); // wraps to the first entry
        // Positions count from 0, so the result 1 is the entry numbered 2 above.
        Assert.Equal(1, LevelAnswerRules.SkipDailyPosition(daily, "RU", 0, 2));
        // With no German answer at all, the search must stop after one round and report null
        // instead of looping.
        Assert.Null(LevelAnswerRules.SkipDaily(daily, "DE", 1, 3));
        Assert.Null(LevelAnswerRules.SkipDaily(new Answers(), "DE", 1, 0));
        // The position form does not wrap: it stops at 3, one past the last entry, even though the
        // limit is 10.
        Assert.Equal(3, LevelAnswerRules.SkipDailyPosition(daily, "DE", 0, 10));
    }

    [Fact]
    public void Profile_answer_operations_use_the_language_and_store_the_daily_skip()
    {
        using var game = new ProfileTestGame();
        ProfileServices.AnswerTables = new Tables
        {
            Classic = new Answers().Add(1, ("English_Ans", "CAT"), ("Spanish_Ans", "")).Add(2, ("English_Ans", "DOG"), ("Spanish_Ans", "PERRO")),
            Multiplayer = new Answers().Add(1, ("English_Ans", "SUN"), ("Spanish_Ans", "SOL")),
            DailyChallenge = new Answers().Add(1).Add(2, ("Spanish_Ans", "LUNA")),
        };
        ProfileServices.CurrentLanguageCode = () => "ES";
        Assert.Equal("PERRO", game.Profile.LocalizationAnswer(1));
        // Argument 0 is the first row, so multiplayer rounds count from zero. The flag changes the
        // result: null when true, the first row's Spanish word when false.
        Assert.Null(game.Profile.MultiplayerLocalizationAnswer(0, true));
        Assert.Equal("SOL", game.Profile.MultiplayerLocalizationAnswer(0, false));
        game.Profile.CheckForLevelNumber(2);
        Assert.Equal(2, game.Profile.LastUnlockLevel);
        game.Profile.CheckForLevelNumberDailyChallange(2);
        Assert.Equal((2, 2), (PlayerPrefs.GetInt("DailyChallangeLastUnlock"), game.Data._DailyChallangeCompleted));

        ProfileServices.CurrentLanguageCode = () => "FR";
        // The skip finds no entry, so the stored position 2 must survive and not be cleared.
        game.Profile.CheckForLevelNumberDailyChallange(2); // no French answer anywhere: ends, changes nothing
        Assert.Equal(2, PlayerPrefs.GetInt("DailyChallangeLastUnlock"));
        // The code is matched without regard to case, and an unknown one falls back to English.
        Assert.Equal("DUTCH", game.Profile.GetLanugageFullName("nl"));
        Assert.Equal("ENGLISH", game.Profile.GetLanugageFullName("xx"));
    }

    private sealed class FakeTime
    {
        public DateTime Device = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        public double Mono;
        /// <summary>
        /// The clock reads both fields through lambdas, so changing Device or Mono later moves a
        /// clock that was already made.
        /// </summary>
        public TrustedClock NewClock() => new(() => Device, () => Mono);
    }

    [Fact]
    public void Daily_period_lasts_86400_seconds_and_the_last_hour_notice_shows_once()
    {
        using var game = new ProfileTestGame();
        var time = new FakeTime();
        TrustedClock.Current = time.NewClock();
        var opened = new List<string>();
        ProfileServices.OpenScreen = opened.Add;

        game.Profile.Daily_Puzzle_timer();
        Assert.True(PlayerPrefs.HasKey("Dailypuzzle_Timer"));
        // The default -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, PlayerPrefs.GetInt("Remaining1hour_Dp", -1));
        // The last hour starts at 86400 - 3600 = 82800 seconds, so one second earlier must open
        // nothing. The double call at 82800 shows that the notice is not repeated.
        time.Mono = 82799;
        game.Profile.Remaining_1HourDailyChalange_popup();
        Assert.Empty(opened);
        time.Mono = 82800;
        game.Profile.Remaining_1HourDailyChalange_popup();
        game.Profile.Remaining_1HourDailyChalange_popup();
        Assert.Equal(new[] { "DailyChallengeEnable" }, opened);
        // The period still runs at exactly 86400 and ends only one second later, when the key is
        // removed.
        time.Mono = 86400;
        game.Profile.Daily_Puzzle_timer();
        Assert.True(PlayerPrefs.HasKey("Dailypuzzle_Timer"));
        time.Mono = 86401;
        game.Profile.Daily_Puzzle_timer();
        Assert.False(PlayerPrefs.HasKey("Dailypuzzle_Timer"));
        Assert.Equal(0, PlayerPrefs.GetInt("Remaining1hour_Dp", -1));
    }

    [Fact]
    public void Moving_the_device_clock_back_does_not_move_the_trusted_clock_back()
    {
        using var game = new ProfileTestGame();
        var time = new FakeTime();
        TrustedClock.Current = time.NewClock();
        var start = TrustedClock.Current.UtcNow;
        time.Mono = 3600;
        // This reading, an hour after the start, is the latest time the clock has given. The next
        // clock must not fall below it, although its device time is a day earlier and its
        // monotonic count is back at zero.
        Assert.Equal(start.AddHours(1), TrustedClock.Current.UtcNow);

        // Next run: the device clock was set back a day.
        game.Restart();
        time.Device = time.Device.AddDays(-1);
        time.Mono = 0;
        TrustedClock.Current = time.NewClock();
        Assert.True(TrustedClock.Current.UtcNow >= start.AddHours(1));
        TrustedClock.Current.SetServerTime(start);  // a server time in the past does not move it back either
        Assert.True(TrustedClock.Current.UtcNow >= start.AddHours(1));
    }

    [Fact]
    public void Opponent_names_are_two_disjoint_lists_reshuffled_on_enable()
    {
        Assert.Equal((144, 101), (OpponentNames.Male.Count, OpponentNames.Female.Count));
        Assert.Empty(OpponentNames.Male.Intersect(OpponentNames.Female));
        Assert.Equal(144, OpponentNames.Male.Distinct().Count());
        using var game = new ProfileTestGame();
        // The profile holds a shuffled copy, so both sides are sorted to compare the names and not
        // their order.
        Assert.Equal(OpponentNames.Male.OrderBy(n => n, StringComparer.Ordinal), game.Profile.AIPlayerNameList_M.OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal("a,b", UserProfile.ListToStringConvert(new[] { "a", "b" }, ','));
        // Empty parts from leading, doubled or trailing separators are dropped.
        Assert.Equal(new[] { "a", "b" }, UserProfile.StringToListConvert(",a,,b,", ','));
    }

    [Fact]
    public void Version_change_resets_rating_keys_once_and_counters_count()
    {
        using var game = new ProfileTestGame();
        _ = game.Profile;
        PlayerPrefs.SetInt("RateUsDone", 1);
        game.Restart();
        _ = game.Profile;
        Assert.Equal(1, PlayerPrefs.GetInt("RateUsDone"));   // same version: untouched
        // The version is static, so it must be put back in the finally block or later tests would
        // run as 9.9.9.
        Tolvane.Engine.Application.version = "9.9.9";
        try
        {
            game.Restart();
            _ = game.Profile;
            Assert.Equal(0, PlayerPrefs.GetInt("RateUsDone"));
            Assert.Equal("9.9.9", PlayerPrefs.GetString("CurrentVersion"));
        }
        finally { Tolvane.Engine.Application.version = "1.0.0"; }

        Assert.Equal(1, game.Profile.GetTotalPlayedDays());
        var props = new Dictionary<string, string>();
        ProfileServices.SetUserProperty = (k, v) => props[k] = v;
        ProfileServices.CurrentSessionCount = () => 2;
        for (int i = 0; i < 9; i++) game.Profile.UpdateTotalAdsSeenFirebase(false, 5);
        // Nine ads over two sessions would give 4 in whole numbers, so the average is not
        // refreshed at every ad. The values fit a refresh at the fifth and tenth ad: 5 / 2 = 2 and
        // 10 / 2 = 5.
        Assert.Equal("2", props["Adwatcher_AVG"]);
        // An ad from the rescue pop-up raises the total to 10 and its own counter to 1, but leaves
        // the reward counter at 9.
        game.Profile.UpdateTotalAdsSeenFirebase(false, UserProfile.RescueTimePopupPlacement);
        Assert.Equal(("5", "10", "1", "9"), (props["Adwatcher_AVG"], props["Video_Watcher"], props["Rescue_Video_Watcher"], props["Reward_Video_Watcher"]));
    }
}
