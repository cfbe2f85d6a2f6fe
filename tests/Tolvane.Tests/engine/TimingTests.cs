/*
 * Exercises delayed calls, coroutines and work posted from another thread by stepping a host whose
 * clock moves only when told. Timer is the component under test: its methods log a name and the
 * game time to Calls, and the tests compare that log with the expected order and times. Starting a
 * routine runs it at once to its first yield, so counts include one entry from before the first
 * frame. Time.timeScale is shared state that some tests change midway.
 */
using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>Timed calls and routines on the manual clock (60 frames a second).</summary>
public class TimingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Ping, Pong, Tick and Named are started by name through strings, so renaming one breaks the
    /// tests at run time and not at compile time.
    /// </summary>
    private sealed class Timer : MonoBehaviour
    {
        public readonly List<(string what, float at)> Calls = new();
        private void Ping() => Calls.Add(("Ping", Time.time));
        private void Pong() => Calls.Add(("Pong", Time.time));
        private void Tick() => Calls.Add(("Tick", Time.time));
        public void Note(string what) => Calls.Add((what, Time.time));
        public Func<IEnumerator>? Body;
        private IEnumerator Named()
        {
            while (true) { Note("named"); yield return null; }
        }
        public IEnumerator RunBody() => Body!();
    }

    private static Timer AddTimer()
    {
        var go = World.Current.Add(new GameObject("timer"));
        return go.AddComponent<Timer>();
    }

    /// <summary>
    /// A call may come up to one frame after its due time, since time is only checked once a frame,
    /// but not before it. The extra 0.001 covers rounding in the summed frame times.
    /// </summary>
    private static void AssertTimes(IEnumerable<float> expected, IEnumerable<float> actual)
    {
        var e = expected.ToArray();
        var a = actual.ToArray();
        Assert.True(e.Length == a.Length, $"expected {e.Length} calls at [{string.Join(", ", e)}], got [{string.Join(", ", a)}]");
        for (int i = 0; i < e.Length; i++) Assert.InRange(a[i], e[i] - 0.001f, e[i] + Frame + 0.001f);
    }

    /// <summary>
    /// Pong is requested before Ping for the same moment and must come first, while Tick is
    /// requested last but is due earlier. An unknown method name throws at the request, not when
    /// the delay runs out.
    /// </summary>
    [Fact]
    public void Invoke_calls_once_after_its_delay_and_same_time_calls_keep_their_order()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        t.Invoke("Pong", 0.5f);
        t.Invoke("Ping", 0.5f);
        t.Invoke("Tick", 0.25f);
        Assert.True(t.IsInvoking("Ping"));
        host.Advance(1.5f);
        Assert.Equal(new[] { "Tick", "Pong", "Ping" }, t.Calls.Select(c => c.what));
        AssertTimes(new[] { 0.25f, 0.5f, 0.5f }, t.Calls.Select(c => c.at));
        Assert.False(t.IsInvoking());
        Assert.Throws<MissingMethodException>(() => t.Invoke("NoSuchMethod", 1f));
    }

    [Fact]
    public void Repeating_invoke_runs_until_cancelled_by_name()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        t.InvokeRepeating("Tick", 0.2f, 0.5f);
        t.Invoke("Ping", 5f);
        host.Advance(1.3f);
        AssertTimes(new[] { 0.2f, 0.7f, 1.2f }, t.Calls.Select(c => c.at));
        Assert.True(t.IsInvoking("Tick"));

        // The next ticks would be due at 1.7 and 2.2, both within the second that follows, so an
        // unchanged count of 3 shows the repeat is gone. Ping, due at 5, must survive the cancel
        // by name.
        t.CancelInvoke("Tick");
        Assert.False(t.IsInvoking("Tick"));
        Assert.True(t.IsInvoking("Ping"));
        host.Advance(1f);
        Assert.Equal(3, t.Calls.Count);

        t.CancelInvoke();
        Assert.False(t.IsInvoking());
    }

    [Fact]
    public void Timed_calls_stand_still_at_time_scale_zero_and_die_with_their_object()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        t.Invoke("Ping", 0.5f);
        // Game time gains nothing in these two seconds, so the whole delay of 0.5 is still left
        // when the scale returns to 1.
        Time.timeScale = 0;
        host.Advance(2f);
        Assert.Empty(t.Calls);
        Time.timeScale = 1;
        host.Advance(0.6f);
        Assert.Single(t.Calls);

        t.Invoke("Pong", 0.5f);
        EngineObject.Destroy(t.gameObject);
        host.Advance(1f);
        Assert.Single(t.Calls);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_but_real_time_waits_do_not()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        t.StartCoroutine(Wait(t, "game", new WaitForSeconds(1f)));
        t.StartCoroutine(Wait(t, "real", new WaitForSecondsRealtime(1f)));
        Time.timeScale = 0;
        host.Advance(2f);
        Assert.Equal(new[] { "real" }, t.Calls.Select(c => c.what));
        Assert.InRange(Time.unscaledTime, 1.99f, 2.01f);
        Assert.Equal(0f, Time.time);

        // At double speed 0.4 real seconds give 0.8 of the wait of 1, and another 0.2 bring it to
        // 1.2, so the routine resumes in the second step.
        Time.timeScale = 2;
        host.Advance(0.4f); // 0.8 game seconds: not yet
        Assert.Single(t.Calls);
        host.Advance(0.2f);
        Assert.Equal(new[] { "real", "game" }, t.Calls.Select(c => c.what));
    }

    private static IEnumerator Wait(Timer t, string name, object wait)
    {
        yield return wait;
        t.Note(name);
    }

    /// <summary>
    /// The duration has to start afresh at each yield. If the wait object kept its first end time,
    /// the later ticks would follow almost at once instead of at 1 and 1.5.
    /// </summary>
    [Fact]
    public void One_wait_object_can_be_yielded_again_and_again()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Loop()
        {
            for (int i = 0; i < 3; i++) { yield return wait; t.Note("tick"); }
        }
        t.StartCoroutine(Loop());
        host.Advance(1.6f);
        AssertTimes(new[] { 0.5f, 1f, 1.5f }, t.Calls.Select(c => c.at));
    }

    [Fact]
    public void Routines_run_to_their_first_wait_at_once_and_resume_in_order()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        bool open = false;
        IEnumerator Inner(string tag)
        {
            t.Note(tag + ".in");
            yield return null;
            t.Note(tag + ".out");
        }
        // Yielding a bare iterator and yielding a started coroutine must both hold the outer
        // routine until the inner one ends. The two waits on open then hold it through any number
        // of frames until the test flips the flag.
        IEnumerator Outer()
        {
            t.Note("start");
            yield return Inner("nested");
            t.Note("after nested");
            yield return t.StartCoroutine(Inner("started"));
            t.Note("after started");
            yield return new WaitUntil(() => open);
            t.Note("opened");
            yield return new WaitWhile(() => open);
            t.Note("closed");
        }
        var co = t.StartCoroutine(Outer());
        Assert.Equal(new[] { "start", "nested.in" }, t.Calls.Select(c => c.what));
        host.Frames(3);
        Assert.Equal(new[] { "start", "nested.in", "nested.out", "after nested", "started.in", "started.out", "after started" }, t.Calls.Select(c => c.what));
        host.Frames(5);
        Assert.Equal("after started", t.Calls[^1].what);
        open = true;
        host.Frame();
        Assert.Equal("opened", t.Calls[^1].what);
        // The routine has logged "opened" but is now held by WaitWhile, so it only finishes once
        // open is false again.
        Assert.False(co.Finished);
        open = false;
        host.Frame();
        Assert.Equal("closed", t.Calls[^1].what);
        Assert.True(co.Finished);
    }

    [Fact]
    public void Routines_stop_with_their_object_by_name_and_on_failure()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        t.StartCoroutine("Named");
        IEnumerator Forever(string tag) { while (true) { t.Note(tag); yield return null; } }
        IEnumerator Failing() { yield return null; throw new InvalidOperationException("boom"); }
        t.StartCoroutine(Forever("loop"));
        t.StartCoroutine(Failing());
        host.Frames(2);
        int named = t.Calls.Count(c => c.what == "named");
        // One entry comes from the start and one from each of the two frames. The loop routine
        // gets two frames more before it is counted, hence 5 below.
        Assert.Equal(3, named);

        t.StopCoroutine("Named");
        host.Frames(2);
        Assert.Equal(3, t.Calls.Count(c => c.what == "named"));
        int loops = t.Calls.Count(c => c.what == "loop");
        Assert.Equal(5, loops); // the failing routine took nothing down with it

        t.gameObject.SetActive(false);
        t.gameObject.SetActive(true);
        host.Frames(3);
        Assert.Equal(5, t.Calls.Count(c => c.what == "loop")); // disabling ended it for good

        t.gameObject.SetActive(false);
        // On an inactive object the routine is refused without an exception: the returned handle
        // is already finished and the body never runs, so nothing is logged.
        var refused = t.StartCoroutine(Forever("inactive"));
        Assert.True(refused.Finished);
        Assert.DoesNotContain(t.Calls, c => c.what == "inactive");
    }

    [Fact]
    public void A_routine_stops_by_its_iterator_and_posted_work_runs_on_the_next_frame()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        IEnumerator Forever() { while (true) { t.Note("loop"); yield return null; } }
        var routine = Forever();
        t.StartCoroutine(routine);
        host.Frame();
        // The iterator itself is the key for stopping, so the test keeps the object it passed in;
        // calling Forever again would make a different one. The two entries are from the start and
        // the single frame.
        t.StopCoroutine(routine);
        host.Frames(3);
        Assert.Equal(2, t.Calls.Count);

        int frameRun = -1;
        var worker = new Thread(() => World.Current.Post(() => frameRun = Time.frameCount));
        int postedAt = Time.frameCount;
        worker.Start();
        // Joining makes sure the work is queued before the check. The value is still -1, so
        // posting did not run it on the worker thread; it runs in the next frame.
        worker.Join();
        Assert.Equal(-1, frameRun);
        host.Frame();
        Assert.Equal(postedAt + 1, frameRun);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        using var host = EngineTestHost.Create();
        var t = AddTimer();
        int frameSeen = -1;
        IEnumerator Body()
        {
            yield return null;
            int f = Time.frameCount;
            yield return new WaitForEndOfFrame();
            // Keeps the frame number if the routine resumed in the frame that began the wait, and
            // -2 if it slipped into a later one. The first yield ends in frame 1, so 1 is
            // expected.
            frameSeen = f == Time.frameCount ? f : -2;
        }
        t.StartCoroutine(Body());
        host.Frames(2);
        Assert.Equal(1, frameSeen);
    }
}
