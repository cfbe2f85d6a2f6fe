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

    /// <summary>The bar's fill and the percentage text the splash shows; set by <see cref="Build"/>.</summary>
    public Image? progressFill;
    public Text? progressText;

    protected override void Update() => ShowOnSplash();

    /// <summary>Draws the internal percentage on the splash's bar and text.</summary>
    public void ShowOnSplash()
    {
        float p = Math.Clamp(lastLoadingPercentage, 0, 100);
        if (progressFill != null) progressFill.fillAmount = p / 100f;
        if (progressText != null) progressText.text = $"{(int)p}%";
    }

    /// <summary>Builds the loading scene: the splash on its own canvas, drawn above everything, surviving the scene change.</summary>
    public static void Build()
    {
        var canvas = new GameObject("LoadingCanvas")
        {
            Components = { new Canvas { sortingOrder = 1000 }, new CanvasScaler { referenceResolution = new(640, 1136) }, new GraphicRaycaster() },
        };
        World.Current.Add(canvas);
        var splash = new GameObject("Splash") { Components = { new BackdropImage { raycastTarget = true } } };
        canvas.Children.Add(splash);
        splash.transform.Stretch();
        var logo = GameArt.Logo("Logo");
        splash.Children.Add(logo);
        logo.transform.Place(new Vector2(0.5f, 0.58f), new Vector2(560, 108));
        var track = new GameObject("ProgressBar") { Components = { new Image(Palette.Track) { shape = ShapeKind.RoundedRectangle, cornerRadius = 18, raycastTarget = false } } };
        splash.Children.Add(track);
        track.transform.Place(new Vector2(0.5f, 0.36f), new Vector2(420, 36));
        var fill = new Image(Palette.Primary) { shape = ShapeKind.RoundedRectangle, cornerRadius = 14, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0, raycastTarget = false };
        var fillObject = new GameObject("Fill") { Components = { fill } };
        track.Children.Add(fillObject);
        fillObject.transform.Stretch(4, 4, 4, 4);
        var percent = new Text("0%", 34) { color = Palette.Primary, bold = true };
        var percentObject = new GameObject("Percentage") { Components = { percent } };
        splash.Children.Add(percentObject);
        percentObject.transform.Place(new Vector2(0.5f, 0.36f), new Vector2(200, 50), new Vector2(0, -56));
        var scene = splash.AddComponent<LoadingScene>();
        scene.progressFill = fill;
        scene.progressText = percent;
        EngineObject.DontDestroyOnLoad(canvas);
    }
}
