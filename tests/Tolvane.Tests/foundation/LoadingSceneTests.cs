/*
 * Runs the loading splash frame by frame in a headless test game and checks its percentage, the
 * bar and text that show it, and when it gives way to the main menu. The splash reports through
 * isMainSceneLoaded and lastLoadingPercentage, which the tests read after each step of game time.
 * The simulated load length is the static MainSceneLoadFrames, so it has to be set before the game
 * starts and put back afterwards.
 */
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation;

public class LoadingSceneTests
{
    [Theory]
    [InlineData(3)]     // a fast load: done long before the bar fills
    [InlineData(900)]   // a slow load: the bar waits at 100
    public void The_splash_goes_half_a_second_after_the_bar_passes_100_with_the_main_scene_loaded(int loadFrames)
    {
        // Static, so it outlives this test; the finally block puts 12 back, or later tests would
        // inherit a 900-frame load.
        LoadingScene.MainSceneLoadFrames = loadFrames;
        try
        {
            using var g = TestGame.FromLoadingScene();
            g.Frames(1);
            var splash = g.Find("LoadingCanvas/Splash")!.GetComponent<LoadingScene>()!;
            float loadedAt = -1, fullAt = -1;
            // The cap of 3600 frames makes a splash that never goes fail at the assertion below
            // instead of looping for ever.
            for (int i = 0; i < 60 * 60 && EngineObject.IsAlive(splash); i++)
            {
                g.Frames(1);
                // Leaves before the destroyed splash is read. Time.time then still holds the frame
                // in which it went, which is what goneAt takes.
                if (!EngineObject.IsAlive(splash)) break;
                if (loadedAt < 0 && splash.isMainSceneLoaded) loadedAt = Time.time;
                if (fullAt < 0 && splash.lastLoadingPercentage >= 100) fullAt = Time.time;
                Assert.InRange(splash.lastLoadingPercentage, 0, 100);
            }
            Assert.False(EngineObject.IsAlive(splash));
            Assert.NotNull(g.Find("UICanvas/MainMenu"));
            Assert.True(loadedAt > 1.5f, "the load starts after 1.5 s");
            // the splash went 0.5 s after the first ShowProgress call past 100 with the scene loaded
            float goneAt = Time.time;
            // The wait runs from whichever condition came last. With the bar full at 4 s and the
            // scene loaded at 6 s, the splash must go between 6.45 s and 6.75 s.
            Assert.InRange(goneAt - MathF.Max(fullAt, loadedAt), 0.45f, 0.75f);
            if (loadFrames > 600) Assert.True(loadedAt > fullAt, "the slow load keeps the bar waiting at 100");
        }
        finally { LoadingScene.MainSceneLoadFrames = 12; }
    }

    [Fact]
    public void The_splash_bar_and_percentage_show_the_loading_percentage_as_it_grows()
    {
        using var g = TestGame.FromLoadingScene();
        g.Frames(1);
        var splash = g.Find("LoadingCanvas/Splash")!.GetComponent<LoadingScene>()!;
        var fill = g.Find("LoadingCanvas/Splash/ProgressBar/Fill")!.GetComponent<Tolvane.Engine.UI.Image>()!;
        var text = g.Find("LoadingCanvas/Splash/Percentage")!.GetComponent<Tolvane.Engine.UI.Text>()!;
        Assert.Equal("0%", text.text);
        Assert.Equal(0, fill.fillAmount);
        float last = 0;
        foreach (var at in new[] { 1.5f, 3f, 6f })
        {
            // Advance takes a duration, so the current time is subtracted to land on the absolute
            // times 1.5, 3 and 6 s.
            g.Advance(at - Time.time);
            if (!EngineObject.IsAlive(splash)) break;
            Assert.True(splash.lastLoadingPercentage > last, $"the percentage grows at {at} s");
            last = splash.lastLoadingPercentage;
            // The bar may differ by 0.02, but the text must be the truncated figure: 37.6 gives a
            // fill near 0.376 and "37%".
            Assert.Equal(splash.lastLoadingPercentage / 100f, fill.fillAmount, 0.02f);
            Assert.Equal($"{(int)splash.lastLoadingPercentage}%", text.text);
        }
        Assert.Null(g.Find("LoadingCanvas/Splash/Spinner"));
    }


    public void Another_scene_loading_changes_nothing()
    {
        using var g = TestGame.FromLoadingScene(() => SceneManager.Register("Other", () => { }));
        g.Frames(1);
        var splash = g.Find("LoadingCanvas/Splash")!.GetComponent<LoadingScene>()!;
        var before = splash.lastLoadingPercentage;
        SceneManager.LoadScene("Other");
        Assert.False(splash.isMainSceneLoaded);
        Assert.Equal(before, splash.lastLoadingPercentage);
    }
}
