/*
 * Checks the easing curves and the tween runner by stepping a test host's clock and reading back
 * what the tweens wrote. Apart from the two curve tests, each test creates a host, gets an object
 * from Box, starts tweens through the static Tween calls, then moves time with Advance or Frame
 * before it looks at the transform, the image or the callbacks. The host comes first because the
 * canvas and the tween list belong to the current world.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;

namespace Tolvane.Tests.Engine;

public class TweenTests
{
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        // Compared to four decimals, since a curve built from powers or sines may miss 0 or 1 by a
        // float rounding error.
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
    }

    /// <summary>
    /// Reads the cases from the enum, so a newly added ease is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Fact]
    public void Back_eases_overshoot()
    {
        // Sampled inside the curve, because both ends are pinned to 0 and 1 by the test above.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
    }

    private static GameObject Box()
    {
        var canvas = EngineTestHost.AddCanvas();
        var go = new GameObject("box") { Components = { new Image(Color.white), new CanvasGroup() } };
        go.SetParent(canvas);
        return go;
    }

    [Fact]
    public void Each_kind_lands_exactly_on_its_end_value()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        var img = go.GetComponent<Image>()!;
        float value = 0;
        // The durations run from 0.1 to 0.45 seconds, so the single 0.5 second advance below
        // outlasts them all.
        Tween.Scale(go, new Vector3(1.3f, 0.7f, 1), 0.3f).SetEase(Ease.OutBack);
        Tween.MoveX(go, -250f, 0.25f);
        Tween.Size(go, new Vector2(30, 40), 0.2f).SetEase(Ease.InSine);
        Tween.Alpha(go.GetComponent<CanvasGroup>()!, 0f, 0.4f);
        Tween.Alpha(img, 0.25f, 0.1f).SetEase(Ease.Linear);
        Tween.Fill(img, 0.5f, 0.35f);
        Tween.Value(3, 9, 0.45f, v => value = v);
        host.Advance(0.5f);
        // Exact equality is meant: the last step has to write the end value itself, not an eased
        // result close to it.
        Assert.Equal(new Vector3(1.3f, 0.7f, 1), go.transform.localScale);
        Assert.Equal(-250f, go.transform.anchoredPosition.X);
        Assert.Equal(new Vector2(30, 40), go.transform.sizeDelta);
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(0.25f, img.color.a);
        Assert.Equal(0.5f, img.fillAmount);
        Assert.Equal(9f, value);
        // Finished tweens must also leave the world's list.
        Assert.Equal(0, World.Current.Tweens.Count);
    }

    [Fact]
    public void Callbacks_run_in_order_and_the_start_value_is_read_after_the_delay()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        var events = new List<string>();
        float lastProgress = -1;
        Tween.MoveX(go, 100f, 0.5f).SetDelay(0.25f).SetEase(Ease.Linear)
            .OnStart(() => events.Add("start@" + go.transform.anchoredPosition.X))
            .OnUpdate(p => { if (p < lastProgress) events.Add("backwards"); lastProgress = p; })
            .OnComplete(() => events.Add("complete@" + go.transform.anchoredPosition.X));

        host.Advance(0.1f);
        go.transform.anchoredPosition = new Vector2(50, 0); // moved during the delay: the tween starts from here
        host.Advance(0.2f);
        Assert.Equal(new[] { "start@50" }, events);
        // At 0.3 s the tween is 0.05 s past its delay: 50 + 50 * 0.05 / 0.5 = 55, with room for
        // frame steps.
        Assert.InRange(go.transform.anchoredPosition.X, 50f, 60f);

        host.Advance(0.25f);
        // Now 0.3 s into the move, so linear progress is 0.6 and X is about 80.
        Assert.InRange(go.transform.anchoredPosition.X, 70f, 81f);
        host.Advance(0.3f);
        Assert.Equal(new[] { "start@50", "complete@100" }, events);
        Assert.Equal(1f, lastProgress);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        int completed = 0;
        var h = Tween.MoveX(go, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Advance(0.5f);
        h.Kill();
        float at = go.transform.anchoredPosition.X;
        host.Advance(1f);
        // A plain Kill leaves X where it was and skips OnComplete, even after the full duration
        // has passed.
        Assert.Equal(at, go.transform.anchoredPosition.X);
        Assert.Equal(0, completed);

        Tween.Scale(go, 2f, 1f).OnComplete(() => completed++);
        Tween.MoveY(go, 40f, 1f).OnComplete(() => completed++);
        // One frame lets both tweens start before they are killed, far short of their one second.
        host.Frame();
        Tween.Kill(go, complete: true);
        Assert.Equal(2, completed);
        // The single-number Scale sets x and y and leaves z at 1.
        Assert.Equal(new Vector3(2, 2, 1), go.transform.localScale);
        Assert.Equal(40f, go.transform.anchoredPosition.Y);
        Assert.False(Tween.IsTweening(go));
    }

    [Fact]
    public void Unowned_calls_survive_killing_nothing_and_owned_ones_die_with_their_object()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        int calls = 0;
        Tween.DelayedCall(0.2f, () => calls++);
        // Adds 100 so that the total tells the callbacks apart: 1 means only the delayed call ran,
        // 101 would mean the destroyed object's tween completed too.
        Tween.Alpha(go.GetComponent<Image>()!, 0, 0.5f).OnComplete(() => calls += 100);
        // A null target must match nothing, in particular not the delayed call, which has no
        // object of its own.
        Tween.Kill(null!);
        EngineObject.Destroy(go);
        host.Advance(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Game_time_tweens_wait_at_time_scale_zero_and_real_time_ones_run()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        bool gameDone = false, realDone = false;
        Time.timeScale = 0;
        Tween.Scale(go, 0f, 0.5f).OnComplete(() => gameDone = true);
        // SetUpdate(true) puts this call on real time, so it fires while timeScale is 0.
        Tween.DelayedCall(0.3f, () => realDone = true).SetUpdate(true);
        host.Advance(1f);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Time.timeScale = 1;
        host.Advance(0.6f);
        Assert.True(gameDone);
    }

    [Fact]
    public void Ping_pong_loops_come_back_to_the_start()
    {
        using var host = EngineTestHost.Create();
        var go = Box();
        int done = 0;
        // Two loops of 0.25 s go to 10 and back to 0, and OnComplete fires once for the whole run,
        // not once per loop.
        Tween.MoveX(go, 10f, 0.25f).SetLoops(2, pingPong: true).OnComplete(() => done++);
        host.Advance(0.6f);
        Assert.Equal(1, done);
        Assert.Equal(0f, go.transform.anchoredPosition.X);
    }
}
