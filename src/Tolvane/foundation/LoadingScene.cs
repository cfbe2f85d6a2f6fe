using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>
/// The splash: loads "MainScene" in the background, keeps an internal loading percentage that advances by its own
/// rules, and removes itself 0.5 s after the percentage passes 100 with the main scene loaded.
/// </summary>
public sealed class LoadingScene : MonoBehaviour
{
    /// <summary>The largest real load progress seen, in percent.</summary>
    public float ProgressValue;
    /// <summary>The internal loading percentage, 0 to 100.</summary>
    public float lastLoadingPercentage;
    public bool isMainSceneLoaded;
    /// <summary>Frames the engine takes to load the main scene (tests make loads slow or fast).</summary>
    public static int MainSceneLoadFrames = 12;
    public const string SceneName = "LoadingScene";

    protected override void OnEnable() => World.Current.SceneLoaded += OnSceneLoaded;
    protected override void OnDisable() => World.Current.SceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        StartCoroutine(LoadMainScreen(), "LoadMainScreen");
        var scaler = gameObject.GetComponentInParent<CanvasScaler>();
        if (scaler != null) scaler.matchWidthOrHeight = 1;
    }

    private IEnumerator LoadMainScreen()
    {
        InvokeRepeating("ShowProgress", 1f, 0.1f);
        yield return new WaitForSeconds(1.5f);
        var op = SceneManager.LoadSceneAsync("MainScene", MainSceneLoadFrames);
        while (!op.isDone)
        {
            if (op.progress * 100 > ProgressValue) ProgressValue = op.progress * 100;
            yield return null;
        }
    }

    private void OnSceneLoaded(string scene)
    {
        if (scene != "MainScene") return;
        if (lastLoadingPercentage < 99) lastLoadingPercentage = 99;
        isMainSceneLoaded = true;
    }

    private void ShowProgress()
    {
        float p = ProgressValue, s = lastLoadingPercentage;
        if (p < 80 && s < 80)
        {
            s += Engine.Random.Range(1f, 1.8f);
            if (p - s > 5) s += 2;
        }
        else if (s >= p) s += 0.7f;
        else if (s > 99) s += 0.05f;
        else s += 0.5f;
        lastLoadingPercentage = s;
        if (s > 100)
        {
            lastLoadingPercentage = 100;
            if (isMainSceneLoaded)
            {
                CancelInvoke("ShowProgress");
                Invoke("DestroyLoadingScene", 0.5f);
            }
        }
    }

    private void DestroyLoadingScene()
    {
        var root = gameObject;
        while (root.parent != null) root = root.parent;
        EngineObject.Destroy(root);
    }

    /// <summary>Builds the loading scene: the splash on its own canvas, drawn above everything, surviving the scene change.</summary>
    public static void Build()
    {
        var canvas = new GameObject("LoadingCanvas")
        {
            Components = { new Canvas { sortingOrder = 1000 }, new CanvasScaler { referenceResolution = new(640, 1136) }, new GraphicRaycaster() },
        };
        World.Current.Add(canvas);
        GameObject splash;
        canvas.Children.Add(splash = new GameObject("Splash")
        {
            Components = { new Image(Color.Hex("#2F5D62")) },
            Children =
            {
                new GameObject("Title") { Components = { new Text("Tolvane", 96) { color = Color.Hex("#F4EEE0"), bold = true } } },
                new GameObject("Spinner")
                {
                    Components = { new Image(Color.Hex("#F2C14E")) { shape = ShapeKind.RoundedRectangle, cornerRadius = 10 }, new rotaion_Z_axis { inRotate = 4f } },
                },
            },
        });
        splash.transform.Stretch();
        splash.Find("Title")!.transform.Place(new Vector2(0.5f, 0.55f), new Vector2(600, 140));
        splash.Find("Spinner")!.transform.Place(new Vector2(0.5f, 0.35f), new Vector2(56, 56));
        splash.AddComponent<LoadingScene>();
        EngineObject.DontDestroyOnLoad(canvas);
    }
}
