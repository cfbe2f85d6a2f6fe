/*
 * Covers window transitions and the small helpers around them: parsing, time text, the read-only
 * dictionary, the singleton base and the sound helpers. Timing tests advance a test game and look
 * at scale, input lock or object life between steps, since destruction and animation take effect
 * as frames run. The second class repeats motion at unusual frame lengths to show that movement
 * depends on elapsed time. Culture and sound switches are process-wide state that tests change, so
 * order matters where they are touched.
 */
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation;

public class TransitionsAndHelpersTests
{
    [Fact]
    public void A_popup_body_grows_in_after_opening_and_its_close_removes_the_window_after_the_shrink()
    {
        using var g = TestGame.Fresh(TestWindows.RegisterAll);
        var popup = g.Stack.SpawnUIScreen("PausePopup", false, true)!;
        var body = popup.Find("MainContent")!;
        // Read before any frame runs: the body must start at zero, or it would flash at full size
        // before growing.
        Assert.Equal(Vector3.Zero, body.transform.localScale);
        g.Advance(0.5f);
        Assert.Equal(1f, body.transform.localScale.X, 3);
        g.Stack.OnBackButtonPressed(true);
        // The flag is up while the body shrinks. The window is still alive one frame later and
        // gone after another 0.2 s.
        Assert.True(g.Stack.doesContainsWindowTransition);
        g.Frames(1);
        Assert.True(EngineObject.IsAlive(popup));
        g.Advance(0.2f);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void A_window_without_animated_parts_is_removed_at_once()
    {
        using var g = TestGame.Fresh(() => ScreenRegistry.Register("Plain", () => TestWindows.Popup("Plain", animated: false)));
        var popup = g.Stack.SpawnUIScreen("Plain", false, true)!;
        Assert.Equal(Vector3.One, popup.Find("MainContent")!.transform.localScale);
        // False means there is no closing animation to wait for, which is why the plain window
        // below goes within one frame and never raises the transition flag.
        Assert.False(ExtentionMenthods.OnWindowDespawned(TestWindows.Popup("Other", animated: false)));
        g.Stack.OnBackButtonPressed(true);
        Assert.False(g.Stack.doesContainsWindowTransition);
        g.Frames(1);
        Assert.False(EngineObject.IsAlive(popup));
    }

    [Fact]
    public void An_intro_with_nothing_to_show_waits_a_tenth_then_locks_input_briefly()
    {
        using var g = TestGame.Fresh();
        var go = new GameObject("Intro");
        go.SetParent(g.Find("UICanvas"));
        go.AddComponent<PopUpTrasitionAnim>();
        // Checked at 0.05 s, 0.15 s and 0.65 s: input is free before the tenth of a second, locked
        // just after it, and free again at the end.
        g.Advance(0.05f);
        Assert.True(InputController.canInput);
        g.Advance(0.1f);
        Assert.False(InputController.canInput);
        g.Advance(0.5f);
        Assert.True(InputController.canInput);
    }

    /// <summary>
    /// Malformed text and null give the default of 7, while spaces around a valid number are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("12a", 7)]
    [InlineData(null, 7)]
    [InlineData(" -3 ", -3)]
    [InlineData("42", 42)]
    public void TryParseInt_falls_back_to_the_default(string? text, int expected) =>
        Assert.Equal(expected, ExtentionMenthods.TryParseInt(text, 7));

    [Fact]
    public void Float_parsing_of_remote_values_ignores_the_device_language_but_tolerant_parsers_follow_it()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes the decimal sign as a comma, so a parser that follows the device reads
            // "2.5" differently from one that does not.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(0.5f, Constants.FloatParseHandle("0.5"));
            // The comma is taken as a thousands separator and dropped, so "1,5" becomes 15 and not
            // 1.5.
            Assert.Equal(15f, Constants.FloatParseHandle("1,5"));
            Assert.NotEqual(2.5, ExtentionMenthods.TryParseDouble("2.5", -1));
            Assert.Throws<FormatException>(() => Constants.FloatParseHandle("abc"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Hours do not wrap into days: 90000 s is 25 hours. 3725 s splits into 3600 + 2 x 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(3725, "01 : 02 : 05")]
    [InlineData(59, "00 : 00 : 59")]
    [InlineData(90000, "25 : 00 : 00")]
    public void Time_strings(double seconds, string expected) =>
        Assert.Equal(expected, ExtentionMenthods.convertTimeString(seconds));

    [Fact]
    public void A_read_only_view_refuses_writes_and_shows_changes_of_the_wrapped_dictionary()
    {
        var inner = new Dictionary<string, int> { ["a"] = 1 };
        var view = new ReadOnlyDictionary<string, int>(inner);
        var e = Assert.Throws<NotSupportedException>(() => view["b"] = 2);
        Assert.Equal("This dictionary is read-only", e.Message);
        Assert.Throws<NotSupportedException>(() => view.Clear());
        // Written to the wrapped dictionary, not the view. The count of 2 is "a" and "c", which
        // shows both that the view is live and that the refused "b" was not stored.
        inner["c"] = 3;
        Assert.Equal(2, view.Count);
        Assert.Single(inner, kv => kv.Key == "a");
    }

    [Fact]
    public void Singleton_second_copy_destroys_itself_and_instance_finds_or_creates()
    {
        using var g = TestGame.Fresh();
        var first = new GameObject("A");
        World.Current.Add(first);
        var a = first.AddComponent<Probe>();
        var second = new GameObject("B");
        World.Current.Add(second);
        second.AddComponent<Probe>();
        // The duplicate is gone after a frame; its whole game object is destroyed, not just the
        // component.
        g.Frames(1);
        Assert.Same(a, Probe.Instance);
        Assert.False(EngineObject.IsAlive(second));
        EngineObject.Destroy(first);
        g.Frames(1);
        // With the first copy destroyed, reading Instance makes a new one, and the next read must
        // return that same one.
        var created = Probe.Instance;
        Assert.NotSame(a, created);
        Assert.Same(created, Probe.Instance);
    }

    /// <summary>
    /// A type of its own gives this test a separate Instance, so it cannot disturb the game's real
    /// singletons.
    /// </summary>
    private sealed class Probe : Singleton<Probe> { }

    [Fact]
    public void Sound_helpers_honour_the_switches_and_skip_gone_objects()
    {
        using var g = TestGame.Fresh();
        var clip = new Tolvane.Engine.Audio.AudioClip("tap", "tap.wav", 0.1f);
        var go = new GameObject("Speaker");
        World.Current.Add(go);
        var src = go.AddComponent<Tolvane.Engine.Audio.AudioSource>();
        Brambleworks.Controllers.AudioManager.SetSoundStatus(false);
        Brambleworks.Controllers.AudioManager.SetMusicStatus(false);
        go.audio_playOneShot(clip);
        Assert.Equal(0, src.OneShotCount);
        // The fromPlayer flag lets the source form play although sound is switched off.
        src.audio_playOneShot(clip, fromPlayer: true);
        Assert.Equal(1, src.OneShotCount);
        go.audio_play(clip);                 // the object form needs music on
        Assert.False(src.isPlaying);
        src.audio_play(clip);                // the source form plays regardless
        Assert.True(src.isPlaying);
        EngineObject.DestroyImmediate(go);
        // Sound goes back on before the last call, so the switch cannot be what keeps the
        // destroyed object silent.
        Brambleworks.Controllers.AudioManager.SetSoundStatus(true);
        ((GameObject?)go).audio_playOneShot(clip); // gone: nothing happens, nothing throws
    }
}

/// <summary>
/// Runs moving components at long and short frames, where a fixed step per frame would give visibly
/// different results.
/// </summary>
public class FrameRateIndependenceTests
{
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void A_spinner_turns_as_far_in_a_second_at_any_frame_rate(float frameTime)
    {
        using var g = TestGame.Fresh();
        g.Host.FrameTime = frameTime;
        var go = new GameObject("Spinner");
        World.Current.Add(go);
        go.AddComponent(new rotaion_Z_axis { inRotate = 2f });
        g.Advance(1f);
        // 2 degrees x 60 is 120 in a second. At 30 fps each frame must turn 4 degrees, so the
        // range leaves room for a frame or two either way.
        Assert.InRange(go.transform.localEulerZ, 110f, 130f); // 2 degrees a frame at 60 fps
    }

    [Fact]
    public void Attracted_particles_close_in_on_the_target_without_passing_it_on_long_frames()
    {
        using var g = TestGame.Fresh();
        // With speed 5 the factor is 2.5, so an unclamped step towards a target 300 away would
        // land at 750.
        g.Host.FrameTime = 0.5f; // speed x frame time well above 1
        var canvas = g.Find("UICanvas")!;
        var target = new GameObject("Target");
        target.transform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(10, 10), new System.Numerics.Vector2(300, 0));
        canvas.Children.Add(target);
        var fx = new GameObject("Fx");
        fx.transform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(10, 10));
        // No gravity or starting speed, so only the attractor moves the particle, and its lifetime
        // far exceeds the two seconds simulated.
        var emitter = new Tolvane.Engine.UI.ParticleEmitter { playOnEnable = false, gravity = 0, speed = 0, lifetime = 100 };
        fx.AddComponent(emitter);
        fx.AddComponent(new particleAttractorLinear_1 { target = target.transform, speed = 5 });
        canvas.Children.Add(fx);
        g.Frames(1);
        emitter.Emit(1);
        for (int i = 0; i < 4; i++)
        {
            g.Frames(1);
            float x = emitter.Buffer[0].Position.X;
            Assert.InRange(x, 0f, 300.5f);
        }
        Assert.True(emitter.Buffer[0].Position.X > 250);
    }
}
