/*
 * Runs the RemoteConfig singleton against a local service that reads remote-config.json from the
 * test's data folder. Each test first builds a ProfileTestGame, whose start resets the static
 * state, then calls Start to plug in the service, and Fetch to bring in a result. The checks tell
 * apart the value built into the table, the value taken when a result lacks the key, the value in
 * the file, and the mirror kept in PlayerPrefs for the next run.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Profile;

namespace Tolvane.Tests.Profile;

public class RemoteConfigTests
{
    /// <summary>
    /// Needs a running game, because the game's own start resets RemoteConfig and would undo this
    /// setup. No fetch happens here: the returned config holds built-in values and whatever the
    /// mirrors gave back.
    /// </summary>
    private static (RemoteConfig rc, LocalRemoteConfigService service) Start(ProfileTestGame game, string? json = null)
    {
        // With null the file is left as it is, so a test can write its own before a second start.
        if (json != null) File.WriteAllText(Path.Combine(game.DataDir, "remote-config.json"), json);
        var service = new LocalRemoteConfigService(Path.Combine(game.DataDir, "remote-config.json"));
        // The service is set before the instance is first asked for, so every fetch of this run
        // goes to the test's file.
        RemoteConfig.Service = service;
        var rc = RemoteConfig.instance;
        game.Host.Frame(); // first frame: mirrors read back
        return (rc, service);
    }

    /// <summary>
    /// The fetch is started without waiting for it. Its result arrives while the host runs frames,
    /// so a check made before the three frames could still see the old values.
    /// </summary>
    private static void Fetch(ProfileTestGame game, RemoteConfig rc)
    {
        rc.FetchDataAsync();
        game.Host.Frames(3);
    }

    [Fact]
    public void The_table_has_every_key_and_a_fresh_install_holds_the_built_in_values()
    {
        Assert.Equal(140, RemoteConfig.Table.Count);
        Assert.Equal(140, RemoteConfig.Table.Select(k => k.Key).Distinct().Count());
        // Ten keys have no mirror and 41 use the key plus "_pp". The other 89 (140 - 10 - 41) have
        // a mirror under some other name, such as is_multiplayer_enabled, so a mirror's name can't
        // be worked out from its key.
        Assert.Equal(10, RemoteConfig.Table.Count(k => k.Mirror == null));
        Assert.Equal(41, RemoteConfig.Table.Count(k => k.Mirror == k.Key + "_pp"));

        using var game = new ProfileTestGame();
        // An instance that has not lived through a frame shows the list before start-up. Its fifth
        // entry is 0, while the live instance below has 1 there.
        var rc = new RemoteConfig();
        Assert.Equal(new[] { 1, 1, 0, 1, 0, 1, 0, 1, 1, 1 }, rc.multiplayer_AI_Emoji_Display_List);
        var (live, _) = Start(game);
        Assert.Equal((50, 60, 5, 250), (live.shopscreen_video_coin_value, live.Rescue_Coin_IntemediateMode, live.multiplayer_NoOfRound, live.fb_login_reward));
        Assert.Equal(new[] { 1, 1, 0, 1, 1, 1, 0, 1, 1, 1 }, live.multiplayer_AI_Emoji_Display_List);
        Assert.Equal(new[] { 20f, 40f }, live.multiplayer_AI_Slow_List);
        Assert.Equal(new[] { 5f, 10f }, live.ask_AI_rematch_timeRang_List);
        Assert.Equal(17f, live.multiplayer_opponentWaitTime);
        Assert.True(live.is_multiplayer_enabled);
        // The values above are usable without any fetch, but readiness is reported only after one.
        Assert.False(live.isServiceReady);
    }

    [Fact]
    public void A_result_applies_values_and_absent_keys_take_their_absent_values_and_mirrors_survive_a_restart()
    {
        using var game = new ProfileTestGame();
        // Stores a mirror of 0 before the start. The result below lacks this key, so the fetch
        // must set both the field and the stored mirror back to 1.
        PlayerPrefs.SetInt("is_multiplayer_enabled", 0);
        // The same kind of number arrives once as text ("3") and otherwise as a JSON number. Both
        // forms must be read.
        var (rc, _) = Start(game, """{"multiplayer_NoOfRound": "3", "fb_login_reward": 500, "rateus_disable_session_after_dislike": 12, "rateus_show_level_complete_count": 40, "ask_AI_rematch_timeRang": "1.5,3"}""");
        int ready = 0;
        RemoteConfig.OnRemoteConfigServiceReady += () => ready++;
        Fetch(game, rc);

        Assert.True(rc.isServiceReady);
        Assert.Equal(1, ready);
        Assert.Equal((3, 500, 12, 40), (rc.multiplayer_NoOfRound, rc.fb_login_reward, rc.rateus_disable_session_after_dislike, rc.rateus_show_level_complete_count));
        Assert.Equal(new[] { 1.5f, 3f }, rc.ask_AI_rematch_timeRang_List);
        // These keys are not in the file, and an absent key does not keep its built-in value: the
        // video reward goes from 50 to 25 and the rescue cost from 60 to 100.
        Assert.Equal((25, 100, 3), (rc.shopscreen_video_coin_value, rc.Rescue_Coin_IntemediateMode, rc.spotad_housead_landscapebanner_change_speed));
        Assert.Equal("1,1,0,1,0,1,0,1,1,1", rc.multiplayer_AI_Emoji_Display);
        Assert.True(rc.is_multiplayer_enabled);
        Assert.Equal(1, PlayerPrefs.GetInt("is_multiplayer_enabled"));
        Assert.Equal("5,10", PlayerPrefs.GetString("app_lauch_fb_freq"));

        game.Restart();
        // The new file says 4, but the check after Start still expects 3: until a fetch runs, only
        // the mirrors of the last run count.
        File.WriteAllText(Path.Combine(game.DataDir, "remote-config.json"), """{"multiplayer_NoOfRound": "4"}""");
        var (next, _) = Start(game);
        // fb_login_reward is back at its built-in 250 although 500 was applied in the last run, so
        // that value does not outlive a restart. The other four do.
        Assert.Equal((3, 250, 12, 40, 25), (next.multiplayer_NoOfRound, next.fb_login_reward, next.rateus_disable_session_after_dislike, next.rateus_show_level_complete_count, next.shopscreen_video_coin_value));
        Assert.Equal(new[] { 1.5f, 3f }, next.ask_AI_rematch_timeRang_List);
        Fetch(game, next);
        // Both rateus keys are absent from the second file, yet they differ: one drops from 12 to
        // its absent value 8, the other keeps the 40 it had.
        Assert.Equal((4, 8, 40), (next.multiplayer_NoOfRound, next.rateus_disable_session_after_dislike, next.rateus_show_level_complete_count));
    }

    [Fact]
    public void A_bad_value_falls_back_for_its_key_only_and_readiness_is_still_reported()
    {
        using var game = new ProfileTestGame();
        var (rc, _) = Start(game, """{"JoinAIPlayerRatio": "1,x,1", "Hint_Power_Coin": "lots", "multiplayer_opponentWaitTime": "abc", "Speak_Power_Coin": 45, "AIRematchCapRange": "7,9"}""");
        // The mark is taken just before the fetch, so the count at the end covers only lines
        // logged by it.
        long before = Log.Mark;
        Fetch(game, rc);
        Assert.True(rc.isServiceReady);
        // One bad element rejects the whole list. The key takes its ten ones, not a repaired
        // "1,1,1".
        Assert.Equal("1,1,1,1,1,1,1,1,1,1", rc.JoinAIPlayerRatio);
        Assert.Equal(10, rc.JoinAIPlayerRatioList.Count);
        Assert.Equal((100, 17f, 45), (rc.Hint_Power_Coin, rc.multiplayer_opponentWaitTime, rc.Speak_Power_Coin));
        Assert.Equal(new[] { 7, 9 }, rc.AIRematchCapRange_List);
        // One line for each of the three malformed values; the two good keys log none.
        Assert.Equal(3, Log.Since(before).Count(l => l.Contains("wrong form")));
    }

    [Fact]
    public void A_number_too_large_for_its_key_falls_back_instead_of_wrapping()
    {
        using var game = new ProfileTestGame();
        // 4294967291 is 2^32 - 5, which would become -5 if cut to 32 bits. 1e400 is beyond the
        // range of a float and even of a double.
        var (rc, _) = Start(game, """{"Hint_Power_Coin": "4294967291", "multiplayer_opponentWaitTime": "1e400"}""");
        Fetch(game, rc);
        Assert.Equal(100, rc.Hint_Power_Coin);
        Assert.Equal(17f, rc.multiplayer_opponentWaitTime);
    }

    [Fact]
    public void Failed_throttled_and_pending_fetches_change_nothing_and_a_failed_activation_applies_the_active_values()
    {
        using var game = new ProfileTestGame();
        var (rc, service) = Start(game, """{"Hint_Power_Coin": 1}""");
        int ready = 0;
        RemoteConfig.OnRemoteConfigServiceReady += () => ready++;

        // A set outcome serves one fetch only: the third fetch below sets none and goes through
        // normally.
        service.NextFetchOutcome = new RemoteFetchInfo(RemoteFetchStatus.Failure, RemoteFetchFailureReason.Throttled, new DateTime(2030, 1, 1), DateTime.MinValue);
        Fetch(game, rc);
        Assert.Contains(Log.Recent, l => l.Contains("Fetch throttled until 2030-01-01"));
        service.NextFetchOutcome = new RemoteFetchInfo(RemoteFetchStatus.Pending, RemoteFetchFailureReason.Invalid, default, default);
        Fetch(game, rc);
        Assert.Contains(Log.Recent, l => l.Contains("Latest Fetch call still pending."));
        // After both refusals the file's 1 has not been applied and the ready event has not fired.
        Assert.Equal((100, false, 0), (rc.Hint_Power_Coin, rc.isServiceReady, ready));
        // nothing is active yet: the table is ready with its built-in values
        service.FailNextActivation = true;
        // The fetch itself succeeds here and only the activation fails. The value stays at 100,
        // yet readiness is set and the event fires, so listeners are not left waiting.
        Fetch(game, rc);
        Assert.Equal((100, true, 1), (rc.Hint_Power_Coin, rc.isServiceReady, ready));

        // Within the cache lifetime the cached values are applied again, without reading the file.
        Fetch(game, rc);
        Fetch(game, rc);
        // The event fires once per completed fetch, not once per run, so it goes from 1 to 3. The
        // file was read once over all five fetches.
        Assert.Equal((1, true, 3, 1), (rc.Hint_Power_Coin, rc.isServiceReady, ready, service.FileReads));
        // The active 1 wins over the caller's default 9; an unknown key gives the default back.
        Assert.Equal(1L, rc.GetLongValue("Hint_Power_Coin", 9));
        Assert.Equal("x", rc.GetStringValue("missing", "x"));
    }
}
