/*
 * Follows scene changes through the synchronous and the asynchronous load. RegisterScenes ties two
 * names to factories that add a root object, which the tests look up to tell which scene is
 * present. Waiter sits on an object that survives the change and records when its routine resumes.
 */
using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class SceneTests
{
    private sealed class Waiter : MonoBehaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Notes the active scene at the moment of resuming, which shows whether the switch came
        /// before the waiting routine went on.
        /// </summary>
        public IEnumerator WaitFor(AsyncOperation op)
        {
            yield return op;
            Seen.Add("resumed in " + SceneManager.ActiveScene);
        }
    }

    private static void RegisterScenes()
    {
        SceneManager.Register("Loading", () => World.Current.Add(new GameObject("LoadingRoot")));
        SceneManager.Register("Main", () => World.Current.Add(new GameObject("MainRoot")));
    }

    [Fact]
    public void Async_load_reports_progress_and_switches_only_when_allowed()
    {
        using var host = EngineTestHost.Create();
        RegisterScenes();
        var loaded = new List<string>();
        World.Current.SceneLoaded += loaded.Add;
        SceneManager.LoadScene("Loading");
        var loadingRoot = World.Current.Find("LoadingRoot")!;
        var keeper = World.Current.Add(new GameObject("Keeper"));
        EngineObject.DontDestroyOnLoad(keeper);
        var waiter = keeper.AddComponent<Waiter>();

        var op = SceneManager.LoadSceneAsync("Main");
        op.allowSceneActivation = false;
        bool completedEvent = false;
        op.completed += _ => completedEvent = true;
        waiter.StartCoroutine(waiter.WaitFor(op));

        // While activation is withheld, progress climbs to 0.9 and stays there, and the old scene
        // remains active with its root alive.
        var progress = new List<float>();
        for (int i = 0; i < 30; i++) { host.Frame(); progress.Add(op.progress); }
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), "progress never goes back");
        Assert.True(progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1], 4);
        Assert.False(op.isDone);
        Assert.True(loadingRoot != null);
        Assert.Equal("Loading", SceneManager.ActiveScene);

        op.allowSceneActivation = true;
        host.Frames(2);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.True(completedEvent);
        Assert.Equal("Main", SceneManager.ActiveScene);
        Assert.Equal(new[] { "Loading", "Main" }, loaded);
        // The variable still holds its reference; the comparison is true because a destroyed
        // engine object counts as equal to null. Assert.Null would look at the reference itself
        // and fail.
        Assert.True(loadingRoot == null);
        Assert.NotNull(World.Current.Find("MainRoot"));
        Assert.True(keeper != null);
        Assert.Equal(new[] { "resumed in Main" }, waiter.Seen);
    }

    /// <summary>
    /// Thirty frames are as many as the other test gives a load to reach its ceiling, so an
    /// operation still not done here is not merely slow.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_never_reports_success()
    {
        using var host = EngineTestHost.Create();
        RegisterScenes();
        SceneManager.LoadScene("Loading");
        var op = SceneManager.LoadSceneAsync("Nowhere");
        host.Frames(30);
        Assert.False(op.isDone);
        Assert.Equal("Loading", SceneManager.ActiveScene);
        Assert.NotNull(World.Current.Find("LoadingRoot"));
    }
}
