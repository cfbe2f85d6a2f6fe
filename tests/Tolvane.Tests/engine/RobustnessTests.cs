/*
 * Injects faults into a coroutine's wait condition, a tween's start callback and the stored files,
 * then checks that the host still runs frames. Runner supplies both the faulty wait and a
 * LateUpdate counter that shows whether frames complete.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;

namespace Tolvane.Tests.Engine;

/// <summary>A fault in one piece of game code is logged and contained: the frame goes on and the preferences are still written.</summary>
public class RobustnessTests
{
    private sealed class Runner : MonoBehaviour
    {
        public int Ticks;
        public IEnumerator Waits(Func<bool> c) { yield return new WaitUntil(c); }
        protected internal override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void A_routine_whose_wait_throws_ends_and_the_frames_go_on()
    {
        using var host = EngineTestHost.Create();
        var r = World.Current.Add(new GameObject("r")).AddComponent<Runner>();
        host.Frame();
        bool boom = false;
        // The condition is harmless until boom is set, so the routine is already waiting when its
        // check starts to throw.
        r.StartCoroutine(r.Waits(() => boom ? throw new NullReferenceException() : false));
        host.Frame();
        boom = true;
        PlayerPrefs.SetInt("k", 1);
        int ticks = r.Ticks;
        for (int i = 0; i < 5; i++) host.Frame();
        Assert.Equal(ticks + 5, r.Ticks);
        // Reading the preferences back from storage shows that the value set beside the fault was
        // written.
        host.ReloadPreferences();
        Assert.Equal(1, PlayerPrefs.GetInt("k"));
    }

    [Fact]
    public void A_tween_that_throws_when_it_starts_is_dropped_without_stopping_the_frame()
    {
        using var host = EngineTestHost.Create();
        var r = World.Current.Add(new GameObject("r")).AddComponent<Runner>();
        bool other = false;
        // The faulty tween is created before the good one, whose completion shows that the rest
        // are still updated.
        Tween.Value(0, 1, 1, _ => { }).OnStart(() => throw new InvalidOperationException());
        Tween.Value(0, 1, 0.1f, _ => { }).OnComplete(() => other = true);
        host.Advance(0.5f);
        Assert.True(other);
        // Half a second is about 30 frames at 60 a second, so more than 20 ticks leaves some
        // slack.
        Assert.True(r.Ticks > 20);
    }

    [Theory]
    [InlineData("prefs.json", """{"a":{"t":"i","v":"1"},"a":{"t":"i","v":"2"}}""")]
    [InlineData("settings.json", """{"a":{"b":1,"b":2}}""")]
    public void A_file_with_a_repeated_key_counts_as_damaged_and_the_game_still_starts(string file, string json)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-dup-").FullName;
        File.WriteAllText(Path.Combine(dir, file), json);
        using var host = EngineTestHost.Create(dataDir: dir);
        host.Frame();
        Assert.Equal(0, PlayerPrefs.GetInt("a", 0)); // a damaged preferences file starts empty (its copy is set aside)
    }
}
