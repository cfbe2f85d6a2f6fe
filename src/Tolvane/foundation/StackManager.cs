/*
 * Keeps the open windows in GameWindowStack and drives what each opening and closing does to them.
 * SpawnUIScreen shows a pre-spawned window or builds one through ScreenRegistry, then pushes it;
 * OnBackButtonPressed and DeSpawnUIScreen take the top one off, and as a rule hide a pre-spawned
 * window and destroy a built one. Pushes and pops raise a static event whose handler here sets
 * opacity, while pointer input is switched separately, after the stack has changed. Window names
 * select the special cases, so a renamed window changes how it closes and what stays visible
 * beneath it.
 */
using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Brambleworks.Controllers;

/// <summary>
/// The one window stack: opens windows by resource name on top, closes the top one, keeps windows beneath
/// transparent and deaf to input, routes the game screen's close through the game flow, and tells everyone
/// through <see cref="OnScreenStatusChangedEvent"/>.
/// </summary>
public sealed class StackManager : MonoBehaviour
{
    /// <summary>
    /// May still refer to a destroyed manager, so it is tested with IsAlive and not just against
    /// null.
    /// </summary>
    private static StackManager? instance;
    public static StackManager Instance
    {
        get
        {
            if (EngineObject.IsAlive(instance)) return instance!;
            instance = EngineObject.FindObjectOfType<StackManager>();
            if (EngineObject.IsAlive(instance)) return instance!;
            var go = new GameObject("[StackManager]");
            World.Current.Add(go);
            // The field is not set here: the new component registers itself in Awake.
            return go.AddComponent<StackManager>();
        }
    }

    /// <summary>The open windows, bottom first; the last is the top.</summary>
    public readonly List<GameObject> GameWindowStack = new();
    /// <summary>
    /// Windows that exist before they are opened. Each object's name must equal its screenName,
    /// because ReopenTop and DeSpawnUIScreen look the entry up by the object's name.
    /// </summary>
    public readonly List<PrespawedScreen> prespawedScreens = new();
    /// <summary>The canvas windows are placed under.</summary>
    public GameObject? UICanvas;
    /// <summary>
    /// When one of these lies directly above a window, that window keeps its opacity.
    /// </summary>
    public readonly List<string> ScreensToIgnoreWhileHide = new() { "CommonPopup", "CustomizationHelp", "HelpMultiplayer", "ComboHelp", "HelpTipsPopup" };
    /// <summary>
    /// Pushing one of these leaves the opacity of all windows beneath as it was.
    /// </summary>
    public readonly List<string> ScreensToIgnoreWhileOtherPopup = new() { "RoundScreenPopup" };
    /// <summary>
    /// Holds the last answer of OnWindowDespawned. When true, OnBackButtonPressed neither hides nor
    /// destroys the window it has just closed.
    /// </summary>
    public bool doesContainsWindowTransition;

    /// <summary>Raised on every push (pushed, null) and pop (null, popped).</summary>
    public static event Action<GameObject?, GameObject?>? GameWindowStackChangedEvent;
    /// <summary>(opened?, window name): true when a window opens, false when it closes.</summary>
    public static event Action<bool, string>? OnScreenStatusChangedEvent;

    /// <summary>Sets a crash-report custom key (wired to the crash-reporting service at start).</summary>
    public static Action<string, string>? CrashKey { get; set; }
    /// <summary>The profile's game type (1 = two-player); wired to the profile at start.</summary>
    public static Func<int>? GameType { get; set; }
    /// <summary>Sends the game to the background (the desktop minimises its window).</summary>
    public static Action? SendToBackground { get; set; }

    /// <summary>
    /// Only windows named here are asked for an IBackButtonAnswer; the component has no effect on
    /// closing a window with another name.
    /// </summary>
    private static readonly HashSet<string> answeringPopups = new()
    {
        "GiftRescuePopup", "WinnerScreen", "opponentFindScreen", "RoundScreenPopup",
        "SuccessFullySkipLevelPopup", "PersonalizeDeleteNotice", "RescueTimePopup",
    };

    /// <summary>
    /// The first live manager keeps the registration; a later copy destroys its own object and
    /// leaves the field alone.
    /// </summary>
    protected override void Awake()
    {
        if (EngineObject.IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            EngineObject.Destroy(gameObject);
            return;
        }
        instance = this;
        EngineObject.DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Both events are static and outlive this object, so each subscription needs its counterpart
    /// in OnDisable, or a disabled manager would go on reacting.
    /// </summary>
    protected override void OnEnable()
    {
        InputController.OnBackButtonPressedEvent += OnBackKey;
        GameWindowStackChangedEvent += OnStackChanged;
    }

    protected override void OnDisable()
    {
        InputController.OnBackButtonPressedEvent -= OnBackKey;
        GameWindowStackChangedEvent -= OnStackChanged;
    }

    private void OnBackKey(bool ignoreInput) => OnBackButtonPressed(ignoreInput);

    // ---- opening ----

    public GameObject? SpawnUIScreen(string _screenName, bool doRequireLoading, bool setUIParent) =>
        SpawnUIScreen(_screenName, doRequireLoading, 0, setUIParent, true);

    /// <summary>
    /// Returns the opened window, or null when the name is unknown, in which case nothing is pushed
    /// and no status is raised. loadTime counts only for a pre-spawned window opened with
    /// doRequireLoading.
    /// </summary>
    public GameObject? SpawnUIScreen(string _screenName, bool doRequireLoading, float loadTime, bool setUIParent, bool SetPositionOnZero)
    {
        CrashKey?.Invoke("CurrentScreen", _screenName);
        var entry = prespawedScreens.FirstOrDefault(p => p.screenName == _screenName);
        if (entry != null && EngineObject.IsAlive(entry.screenObject))
        {
            var obj = entry.screenObject!;
            if (doRequireLoading) InputController.Instance.DisableInputForDelay(loadTime);
            obj.SetActive(true);
            ExtentionMenthods.OnWindowSpawned(obj);
            RaiseStatus(true, _screenName);
            // Must run before the push, while PeekScreen still returns the previous top. The
            // Contains test covers a window that is already open: when ReopenTop shows the top
            // again, it would otherwise switch itself off.
            if (entry.isScreen && !GameWindowStack.Contains(obj)) PeekScreen()?.SetActive(false);
            PushScreen(obj);
            DisableInputBeneath();
            return obj;
        }

        var window = GetUIScreen(_screenName);
        if (window == null)
        {
            Log.Warn($"StackManager : no window named {_screenName}");
            return null;
        }
        // The stack's rules compare names, so the built object takes exactly the name it was asked
        // for by.
        window.name = _screenName;
        if (setUIParent) window.SetParent(EnsureCanvas());
        else World.Current.Add(window);
        window.transform.localScale = System.Numerics.Vector3.One;
        window.transform.sizeDelta = System.Numerics.Vector2.Zero;
        if (SetPositionOnZero) ExtentionMenthods.ResetRectTransform(window);
        // Comes after the optional reset, so the stretched anchors and zero offsets set here are
        // the ones that remain.
        EnsureWindowParts(window);
        window.SetActive(true);
        window.SetAsLastSibling();
        ExtentionMenthods.OnWindowSpawned(window);
        RaiseStatus(true, window.name);
        PushScreen(window);
        // Needs the push to be done, since it treats the last entry as the top and disables the
        // others.
        DisableInputBeneath();
        return window;
    }

    /// <summary>A new instance of the packed window of that name, or null.</summary>
    public GameObject? GetUIScreen(string _screenName) => ScreenRegistry.Build(_screenName);

    /// <summary>
    /// Uses the known canvas while it is alive, then a living root named "UICanvas", and builds a
    /// new one only when both fail, so windows keep sharing one parent.
    /// </summary>
    private GameObject EnsureCanvas()
    {
        if (EngineObject.IsAlive(UICanvas)) return UICanvas!;
        UICanvas = World.Current.Roots.FirstOrDefault(r => r.name == "UICanvas" && EngineObject.IsAlive(r));
        if (UICanvas == null)
        {
            UICanvas = new GameObject("UICanvas")
            {
                Components = { new Canvas(), new CanvasScaler { referenceResolution = new(640, 1136), matchWidthOrHeight = 0.5f } },
            };
            World.Current.Add(UICanvas);
        }
        return UICanvas;
    }

    /// <summary>A window stretches over the canvas and has its own group opacity and input receiver.</summary>
    private static void EnsureWindowParts(GameObject window)
    {
        var t = window.transform;
        t.anchorMin = System.Numerics.Vector2.Zero;
        t.anchorMax = System.Numerics.Vector2.One;
        t.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        t.offsetMin = t.offsetMax = System.Numerics.Vector2.Zero;
        window.GetOrAddComponent<CanvasGroup>();
        window.GetOrAddComponent<GraphicRaycaster>();
    }

    // ---- stack operations ----

    public void PushScreen(GameObject PushObject)
    {
        // A window already in the stack keeps its place and is not moved to the top. The event is
        // raised even so, which lets ReopenTop refresh the opacities without a second entry.
        if (!GameWindowStack.Contains(PushObject)) GameWindowStack.Add(PushObject);
        GameWindowStackChangedEvent?.Invoke(PushObject, null);
    }

    /// <summary>
    /// Only takes the window off the stack; hiding or destroying it is left to the caller. The
    /// event follows the removal, so handlers already see the new top. An empty stack gives null
    /// and no event.
    /// </summary>
    public GameObject? PopScreeen()
    {
        Prune();
        if (GameWindowStack.Count == 0) return null;
        var top = GameWindowStack[^1];
        GameWindowStack.RemoveAt(GameWindowStack.Count - 1);
        GameWindowStackChangedEvent?.Invoke(null, top);
        return top;
    }

    public GameObject? PeekScreen()
    {
        Prune();
        return GameWindowStack.Count == 0 ? null : GameWindowStack[^1];
    }

    public string PeekScreenName() => PeekScreen()?.name ?? "";

    /// <summary>
    /// Drops windows that were destroyed without being popped; no event is raised for them.
    /// </summary>
    private void Prune() => GameWindowStack.RemoveAll(w => !EngineObject.IsAlive(w));

    /// <summary>
    /// Compares by reference, so a built window that shares a pre-spawned window's name is not
    /// mistaken for it.
    /// </summary>
    public PrespawedScreen? GetPrespawnedScreenData(GameObject? _screenObject) =>
        _screenObject == null ? null : prespawedScreens.FirstOrDefault(p => ReferenceEquals(p.screenObject, _screenObject));

    // ---- closing ----

    public void OnBackButtonPressed(bool ignoreInput)
    {
        // ignoreInput lets a close through while input is locked; otherwise the request is dropped
        // before anything changes.
        if (!ignoreInput && !InputController.canInput) return;
        InputController.Instance.DisableInputForDelay(0.7f);
        var window = PeekScreen();
        var entry = GetPrespawnedScreenData(window);
        // Cleared first because some paths, such as leaving "Gameplay" for home, never ask
        // OnWindowDespawned, and an old true would keep the window from being destroyed below.
        doesContainsWindowTransition = false;
        bool closed = false;

        if (window != null && entry != null && entry.isScreen)
        {
            // The main menu is not closed by this route and stays on the stack.
            if (window.name == "MainMenu") return;
            PopScreeen();
            doesContainsWindowTransition = ExtentionMenthods.OnWindowDespawned(window);
            // Relies on the pop above to find the window beneath. Listeners therefore hear that
            // the lower window opened before they hear that this one closed.
            ReopenTop();
            RaiseStatus(false, window.name);
            closed = true;
        }
        else if (window != null)
        {
            // A popup that refuses stays open. Input is still restored to the top, which may by
            // now be another window if the popup changed the stack while answering.
            if (!doAllowPerformBackForPopups(window)) { EnableTopInput(); return; }
            if (window.name is "Gameplay" or "LevelCompletedPopup" or "LevelFailedPopup" or "EpisodeScreen")
            {
                // False means the flow kept the window or has already removed it, so neither the
                // status nor the removal below may be repeated.
                closed = HandleGamePlayFlow(window, true);
                if (closed) RaiseStatus(false, window.name);
            }
            else
            {
                PopScreeen();
                doesContainsWindowTransition = ExtentionMenthods.OnWindowDespawned(window);
                RaiseStatus(false, window.name);
                closed = true;
            }
        }
        EnableTopInput();
        if (closed && window != null && !doesContainsWindowTransition)
        {
            // A pre-spawned object is only hidden, so that SpawnUIScreen can show the same one
            // again.
            if (entry != null) window.SetActive(false);
            else EngineObject.Destroy(window);
        }
    }

    /// <summary>
    /// After a pre-spawned full screen closes, brings back the window now on top: a pre-spawned one through
    /// <see cref="SpawnUIScreen(string,bool,float,bool,bool)"/>, a resource window by showing it again (never a second copy).
    /// </summary>
    private void ReopenTop()
    {
        var top = PeekScreen();
        if (top == null) return;
        if (GetPrespawnedScreenData(top) != null)
        {
            SpawnUIScreen(top.name, false, 0, true, true);
            return;
        }
        top.SetActive(true);
        if (top.GetComponent<CanvasGroup>() is { } g) g.alpha = 1;
        RaiseStatus(true, top.name);
    }

    /// <summary>Decides what closing the game screen or its result popups means. True when the caller removes the window.</summary>
    public bool HandleGamePlayFlow(GameObject RemovingScreen, bool doRemoveScreen)
    {
        // Read before any pop, because the lookup searches the stack and would no longer find
        // "Gameplay" once it is taken off.
        var state = FindGameScreenState();
        bool home = state?.isHomeButtonPressed ?? false;
        bool completed = state?.isLevelCompleted ?? false;
        switch (RemovingScreen.name)
        {
            case "Gameplay":
                if (!home)
                {
                    // Without the home flag the game screen stays. For example, with all three
                    // flags false "PausePopup" opens over it and false is returned; with help
                    // available or the level completed, nothing opens.
                    if (!(state?.isHelpAvailable ?? false) && !completed) SpawnUIScreen("PausePopup", false, true);
                    return false;
                }
                PopScreeen();
                // An unset GameType counts as 0 and so opens home. With type 1 the game screen is
                // only popped, and the window beneath becomes the top.
                if ((GameType?.Invoke() ?? 0) != 1) OpenHome();
                return true;
            // The condition covers both names; with the level not completed, either popup takes
            // the default branch.
            case "LevelCompletedPopup" or "LevelFailedPopup" when completed:
                PopScreeen();
                RaiseStatus(false, RemovingScreen.name);
                EngineObject.Destroy(RemovingScreen);
                if (!home)
                {
                    // Without the home flag the window under the result popup goes too: from
                    // [Gameplay, LevelCompletedPopup] both are destroyed before home opens. With
                    // the flag set, only the popup goes.
                    var beneath = PopScreeen();
                    if (beneath != null)
                    {
                        RaiseStatus(false, beneath.name);
                        EngineObject.Destroy(beneath);
                    }
                    OpenHome();
                }
                return false;
            case "EpisodeScreen":
                PopScreeen();
                RaiseStatus(false, RemovingScreen.name);
                EngineObject.Destroy(RemovingScreen);
                SpawnUIScreen("MainMenu", false, true);
                return false;
            default:
                PopScreeen();
                doesContainsWindowTransition = ExtentionMenthods.OnWindowDespawned(RemovingScreen);
                return true;
        }
    }

    private void OpenHome() => SpawnUIScreen(Constants.IsEpisodeAvailable ? "EpisodeScreen" : "MainMenu", false, true);

    /// <summary>
    /// Null when no living "Gameplay" window on the stack carries the state; the caller then reads
    /// every flag as false.
    /// </summary>
    private IGameScreenState? FindGameScreenState()
    {
        foreach (var w in GameWindowStack)
            if (EngineObject.IsAlive(w) && w.name == "Gameplay" && w.GetComponent<IGameScreenState>() is { } s) return s;
        return null;
    }

    /// <summary>Whether a close may proceed for this window (a few popups answer themselves).</summary>
    public bool doAllowPerformBackForPopups(GameObject? window)
    {
        // No window, an unlisted name, or a listed popup without the component all let the close
        // proceed.
        if (window == null || !answeringPopups.Contains(window.name)) return true;
        var answer = window.GetComponent<IBackButtonAnswer>();
        return answer?.OnBackButton() ?? true;
    }

    public bool doAllowPerformBackForScreens(GameObject? screen) => true;

    /// <summary>Locks input for the delay plus 0.5 s, closes the top window at once, and opens the named one.</summary>
    public GameObject? DespawnLastScreenAndSpawningNewScreen(string _ScreenName, float despawnDelay)
    {
        InputController.Instance.DisableInputForDelay(despawnDelay + 0.5f);
        // Must precede the opening, since it closes whatever is on top and would otherwise take
        // the new window.
        DeSpawnUIScreen(despawnDelay);
        return SpawnUIScreen(_ScreenName, false, 0, true, true);
    }

    /// <summary>Closes the top window without animation.</summary>
    public void DeSpawnUIScreen(float delayTime)
    {
        var window = PopScreeen();
        if (window != null)
        {
            var entry = prespawedScreens.FirstOrDefault(p => p.screenName == window.name && EngineObject.IsAlive(p.screenObject));
            if (entry != null)
            {
                entry.screenObject!.SetActive(false);
                RaiseStatus(false, window.name);
            }
            else if (window.name == "opponentFindScreen")
            {
                EngineObject.Destroy(window);
                // The window beneath is hidden as well. It still counts as the top, because Prune
                // removes only dead windows, so the next call gives pointer input to that hidden
                // window.
                PeekScreen()?.SetActive(false);
                EnableTopInput();
                return;
            }
            else
            {
                RaiseStatus(false, window.name);
                EngineObject.Destroy(window);
            }
        }
        EnableTopInput();
    }

    // ---- messages and misc ----

    /// <summary>Opens "CommonPopup" with a title and a message (text ids).</summary>
    public GameObject? ShowMessage(string titleID, string messageID, bool doSetAsLastSibling)
    {
        var popup = SpawnUIScreen("CommonPopup", false, 0, true, true);
        if (popup == null) return null;
        // A popup without an IMessagePopup still opens and is returned, just without the texts.
        popup.GetComponentInChildren<IMessagePopup>(true)?.ShowMessage(titleID, messageID);
        if (doSetAsLastSibling) popup.SetAsLastSibling();
        return popup;
    }

    public GameObject? ShowInappSuccess(bool doSetAsLastSibling)
    {
        var popup = SpawnUIScreen("PurchaseSuccess", false, 0, true, true);
        if (popup != null && doSetAsLastSibling) popup.SetAsLastSibling();
        return popup;
    }

    /// <summary>After the delay, sends the game to the background (it is not ended).</summary>
    public void QuitGame(float delay) => Invoke("QuitThisGame", delay);

    /// <summary>
    /// QuitGame calls this by its name in a string, so the two must be renamed together.
    /// </summary>
    private void QuitThisGame()
    {
        if (SendToBackground != null) SendToBackground();
        else Application.SendToBackground();
    }

    /// <summary>
    /// Adds the object to the world only; it is not pushed and no status is raised. For "a/b/Foo"
    /// the duplicate check looks for "Foo", and the full path is tried before "Foo" alone. Null
    /// means a refused duplicate or an unknown name.
    /// </summary>
    public GameObject? SpawnPrefabFromResources(string path, bool SpawnIfDuplicate)
    {
        var last = path.Split('/').Last();
        if (!SpawnIfDuplicate && World.Current.Find(last) != null) return null;
        var go = ScreenRegistry.Build(path) ?? ScreenRegistry.Build(last);
        if (go == null) return null;
        go.name = go.name.Replace("(Clone)", "");
        World.Current.Add(go);
        return go;
    }

    public void InvokeScreenStatusUpdate(bool isSpawned, string popupName) => RaiseStatus(isSpawned, popupName);
    public void invokeScreenStatusMethod(bool isSpawned, string name) => RaiseStatus(isSpawned, name);
    public GameObject? LoadResolutionPauseScreen() => null;

    private static void RaiseStatus(bool isSpawned, string name)
    {
        // Listeners run before the unloading, so assets they let go of in response can be released
        // in the same pass.
        OnScreenStatusChangedEvent?.Invoke(isSpawned, name);
        // a closed window's pictures are given back once nothing references them
        if (!isSpawned) Resources.UnloadUnusedAssets();
    }

    // ---- opacity and input rules ----

    private void OnStackChanged(GameObject? pushed, GameObject? popped)
    {
        Prune();
        if (GameWindowStack.Count == 0) return;
        var top = GameWindowStack[^1];
        // Runs for pops too, which is how a window hidden by an earlier push becomes visible again
        // once it is on top.
        Group(top).alpha = 1;
        if (pushed == null) return;
        bool hideBeneath = !ScreensToIgnoreWhileOtherPopup.Contains(pushed.name);
        if (!hideBeneath) return;
        // Each window is judged by its direct neighbour above. With [MainMenu, Gameplay,
        // CommonPopup], Gameplay keeps its opacity because CommonPopup is on the ignore list,
        // while MainMenu, under Gameplay, goes to 0.
        for (int i = GameWindowStack.Count - 2; i >= 0; i--)
        {
            var above = GameWindowStack[i + 1];
            if (ScreensToIgnoreWhileHide.Contains(above.name)) continue;
            Group(GameWindowStack[i]).alpha = 0;
        }
    }

    private static CanvasGroup Group(GameObject w) => w.GetOrAddComponent<CanvasGroup>();

    /// <summary>After an opening: every window beneath the top stops taking pointer input.</summary>
    private void DisableInputBeneath()
    {
        for (int i = 0; i < GameWindowStack.Count - 1; i++)
            if (GameWindowStack[i].GetComponent<GraphicRaycaster>() is { } r) r.enabled = false;
    }

    /// <summary>After a closing: the new top takes pointer input again.</summary>
    private void EnableTopInput()
    {
        var top = PeekScreen();
        if (top?.GetComponent<GraphicRaycaster>() is { } r) r.enabled = true;
    }

    /// <summary>
    /// Also drops the subscriptions made in OnEnable, so a manager that is still enabled stops
    /// updating opacity until it is enabled again. The CrashKey, GameType and SendToBackground
    /// hooks are kept.
    /// </summary>
    internal static void ResetStatics()
    {
        instance = null;
        GameWindowStackChangedEvent = null;
        OnScreenStatusChangedEvent = null;
    }
}
