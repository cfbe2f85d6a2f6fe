/*
 * Checks when a play session starts, how long it and the time away lasted, and how sessions and
 * played days are counted. Game sets up a consenting player with an OrientationDetector and a
 * SessionManager, and collects what the manager raises. Its Away and Relaunch methods move two
 * clocks: the host's manual clock, which is steady, and the wall clock given to
 * SessionManager.Clock. The tests move them together or apart and then read the events and the
 * stored preferences.
 */
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class SessionTests
{
    /// <summary>A game with the pause signal and the session counter; the wall clock follows the manual clock plus a shift.</summary>
    private sealed class Game : IDisposable
    {
        public readonly FoundationTestHost T;
        public readonly List<SessionInfo> Sessions = new();
        public int Fetches, AdsExpired, PlayedDays;
        public DateTime Start = new(2025, 3, 10, 20, 0, 0, DateTimeKind.Local);
        /// <summary>
        /// Moves the wall clock alone. Away(30, two hours) passes 30 s on the steady clock but two
        /// hours and 30 s on the wall clock.
        /// </summary>
        public TimeSpan Shift;

        public Game(bool consent = true, bool keepPrefs = false, string? dataDir = null)
        {
            T = new FoundationTestHost();
            if (consent) FoundationTestHost.GiveConsent();
            // Start and Shift are read at each call, so a test can change the date while the game
            // runs.
            SessionManager.Clock = () => Start + Shift + TimeSpan.FromSeconds(Time.realtimeSinceStartup);
            SessionManager.OnSessionChangedEvent += s => Sessions.Add(s);
            SessionManager.OnAdsExpireEvent += () => AdsExpired++;
            ServiceHooks.FetchRemoteConfig = () => Fetches++;
            ServiceHooks.UpdateTotalPlayedDays = _ => PlayedDays++;
            T.Add(new GameObject("OrientationDetector")).AddComponent<OrientationDetector>();
            T.Add(new GameObject("SessionManager")).AddComponent<SessionManager>();
            // Two frames let the components start, so with consent the launch session is already
            // in Sessions when the constructor returns.
            T.Host.Frames(2);
        }

        public SessionManager Manager => SessionManager.Instance;

        /// <summary>Minimises the window for the given real seconds, then restores it.</summary>
        public void Away(double seconds, TimeSpan clockMovedBy = default)
        {
            T.Host.SetPaused(true);
            // The pause gets a frame of its own before the clock jumps, so that it is handled at
            // the time of leaving.
            T.Host.Frame();
            T.Host.ManualClock.Advance(seconds);
            Shift += clockMovedBy;
            T.Host.SetPaused(false);
            // Gives the return time to be handled. These 0.3 s come after the restore and are not
            // part of the time away.
            T.Host.Advance(0.3f);
        }

        /// <summary>Quits without an orderly close and starts again on the same data.</summary>
        public void Relaunch(TimeSpan later)
        {
            T.Host.ReloadPreferences();
            // Moves the wall clock with no pause before it, so nothing closes the running session.
            Start += later;
            Sessions.Clear();
            World.Current.Add(new GameObject("SessionManager2")).AddComponent<SessionManager>();
            T.Host.Frames(2);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// The rows sit one second either side of each limit, and both limits are inclusive: 120 s
    /// starts a session and 3600 s expires the ads.
    /// </summary>
    [Theory]
    [InlineData(119, false, false)]
    [InlineData(120, true, false)]
    [InlineData(3599, true, false)]
    [InlineData(3600, true, true)]
    public void A_return_after_two_minutes_starts_a_session_and_after_an_hour_expires_ads(double away, bool newSession, bool adsExpire)
    {
        using var g = new Game();
        Assert.True(Assert.Single(g.Sessions).isFreshLaunchSession);

        g.Away(away);

        Assert.Equal(newSession ? 2 : 1, g.Sessions.Count);
        // The launch session does not fetch the remote configuration; only the new session on
        // return does, so a short stay leaves 0.
        Assert.Equal(newSession ? 1 : 0, g.Fetches);
        Assert.Equal(adsExpire ? 1 : 0, g.AdsExpired);
        // The stored pause time is used up by the return, even when the stay was too short for a
        // new session.
        Assert.False(PlayerPrefs.HasKey("SessionPauseTime"));
        if (newSession)
        {
            var s = g.Sessions[1];
            Assert.False(s.isFreshLaunchSession);
            Assert.Equal(2, s.currentSessionCount);
            Assert.InRange(s.sessionBackgroundDuration.TotalSeconds, away, away + 0.1);
        }
    }

    [Fact]
    public void Without_both_consent_answers_no_session_starts_at_launch_or_on_return()
    {
        using var g = new Game(consent: false);
        PlayerPrefs.SetInt("GDPRShow", 1);
        PlayerPrefs.SetInt("GDPRPopup", 1);
        // Ten minutes is well over the two-minute limit, so the missing offer answer is what holds
        // the session back here. GDPRPopup does not stand in for it.
        g.Away(600);
        g.Manager.Init();
        Assert.Empty(g.Sessions);

        PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        g.Manager.Init();
        // A repeated Init must not open a second session. The stored count of 1 also shows that
        // the refused attempts before were not counted.
        g.Manager.Init();
        Assert.Single(g.Sessions);
        Assert.Equal(1, PlayerPrefs.GetInt("currentSessionCount"));
    }

    [Fact]
    public void Sessions_of_a_day_count_up_and_each_new_day_is_one_played_day()
    {
        using var g = new Game();
        g.Away(300);
        g.Away(300);
        Assert.Equal(new[] { 1, 2, 3 }, g.Sessions.Select(s => s.sessionCountOfDay));
        // The first session has none before it, so its last length is zero.
        Assert.Equal(TimeSpan.Zero, g.Sessions[0].lastSessionLength);
        Assert.Equal(1, g.PlayedDays);
        // Taken before the clock moves, to check below that the old day's counter is removed.
        var firstDay = SessionManager.DayKey(g.Start);

        g.Away(300, clockMovedBy: TimeSpan.FromDays(1)); // the wall clock says tomorrow
        Assert.Equal(1, g.Sessions[^1].sessionCountOfDay);
        Assert.Equal(2, g.PlayedDays);
        Assert.False(PlayerPrefs.HasKey(firstDay));
        // One day key remains, so the counters do not pile up from day to day.
        Assert.Single(PlayerPrefs.Keys, k => k.StartsWith("SD", StringComparison.Ordinal));
    }

    [Fact]
    public void Away_time_is_measured_on_the_steady_clock_when_the_device_clock_moves()
    {
        using var g = new Game();
        g.Away(30, clockMovedBy: TimeSpan.FromHours(2));   // clock set forward: still a short stay
        g.Away(600, clockMovedBy: TimeSpan.FromDays(-1)); // clock set back a day: still a long stay
        // These are the launch and the 600 s stay. By the wall clock, the first stay would have
        // passed the one-hour ads limit and the second would have been negative.
        Assert.Equal(2, g.Sessions.Count);
        Assert.InRange(g.Sessions[1].sessionBackgroundDuration.TotalSeconds, 600, 600.1);
        Assert.Equal(0, g.AdsExpired);
        Assert.Equal(1, g.PlayedDays); // a day set back is not a new played day
    }

    [Fact]
    public void Last_session_length_is_what_was_played_and_zero_after_a_crash_without_a_close()
    {
        using var g = new Game();
        g.T.Host.Advance(50);
        g.Away(200); // closed at about 50 s, new session
        // About 50 s were played; the 200 s away are not part of the length.
        Assert.InRange(g.Sessions[1].lastSessionLength.TotalSeconds, 49, 52);

        g.T.Host.Advance(40); // the process dies here: nothing closes this session
        g.Relaunch(TimeSpan.FromHours(1));
        var s = Assert.Single(g.Sessions);
        Assert.Equal(3, s.currentSessionCount);
        // The 40 s were never closed, so the length is unknown and reads zero, not the 50 s of the
        // session before. The count still goes on from 2 to 3.
        Assert.Equal(TimeSpan.Zero, s.lastSessionLength);
    }

    [Fact]
    public void A_session_running_past_midnight_counts_the_new_day_once()
    {
        using var g = new Game();
        g.Start = new DateTime(2025, 3, 10, 23, 59, 0, DateTimeKind.Local);
        g.T.Host.Advance(2); // notices nothing yet: the clock only now reads 23:59
        // 23:59:00 plus about 72 s passes midnight by some 12 s, with no pause in between.
        g.T.Host.Advance(70);
        Assert.Equal(2, g.PlayedDays);
        // The running session is entered as the first of the new day, which makes the next return
        // the second.
        Assert.Equal(1, PlayerPrefs.GetInt(SessionManager.DayKey(new DateTime(2025, 3, 11))));

        g.Away(300);
        Assert.Equal(2, g.Sessions[^1].sessionCountOfDay);
        Assert.Equal(2, g.PlayedDays);
    }
}
