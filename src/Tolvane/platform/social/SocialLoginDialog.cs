using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Platform.Social;

/// <summary>Runs the social network's answers on the main loop, after a delay when one is asked for.</summary>
public sealed class SocialRunner : MonoBehaviour
{
    /// <summary>
    /// Made on the first delayed call and shared by later ones; the reference can outlive its
    /// object, hence the IsAlive test in After.
    /// </summary>
    private static SocialRunner? instance;

    public static void After(float seconds, Action action)
    {
        // Zero or less still goes through Post, not a direct call, so the caller can finish its
        // own work before the answer comes.
        if (seconds <= 0f) { World.Current.Post(action); return; }
        if (!EngineObject.IsAlive(instance))
        {
            var go = new GameObject("SocialNetworkRunner");
            instance = go.AddComponent<SocialRunner>();
            World.Current.Add(go);
            // Keeps the runner through a scene change, which would otherwise end the waits still
            // running on it.
            EngineObject.DontDestroyOnLoad(go);
        }
        instance!.StartCoroutine(Wait(seconds, action));
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        // Real time, so a paused or slowed game clock does not hold the answer back.
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}

/// <summary>
/// The social network's own login window: one row per account (picture and name) and Cancel. It lies over every
/// game window and is not on the game's window stack.
/// </summary>
public sealed class SocialLoginDialog : MonoBehaviour
{
    public const string WindowName = "SocialLoginDialog";
    private Action<SocialNetworkStandIn.Account?>? answer;

    /// <summary>
    /// The login window now open; Choose empties it, and Open reads it to remove a window left from
    /// an earlier call.
    /// </summary>
    public static GameObject? Current { get; private set; }

    public static void Open(IReadOnlyList<SocialNetworkStandIn.Account> accounts, Func<SocialNetworkStandIn.Account, bool, Texture2D?> picture,
        Action<SocialNetworkStandIn.Account?> done)
    {
        if (EngineObject.IsAlive(Current)) Destroy(Current!);
        var canvas = StackManager.Instance.UICanvas;
        if (canvas == null) { Log.Warn("Social : no window to show the login in; cancelled"); World.Current.Post(() => done(null)); return; }
        var root = new GameObject(WindowName) { Components = { new Image(Palette.Dim), new Canvas { overrideSorting = true, sortingOrder = 8 } } };
        var dialog = root.AddComponent<SocialLoginDialog>();
        dialog.answer = done;
        // Each row takes 120 and the rest is for the title bar and Cancel: three accounts give
        // 610, with rows at 150, 270 and 390 and Cancel at 540. An empty list counts as one row,
        // 370, to leave room for the notice.
        float h = 250 + 120 * Math.Max(1, accounts.Count);
        var card = UIFactory.Panel("Card", Palette.Panel, 24);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, h), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var bar = UIFactory.Panel("Bar", Palette.PrimaryDark, 24).At(0, 45, 620, 90);
        bar.Children.Add(GameArt.IconImage("profile", Palette.TextLight, 0.2f).At(-250, 45, 70, 70));
        var title = UIFactory.Label("txtTitle", "txt_socialLoginTitle", 36, Palette.TextLight, bold: true).At(30, 45, 460, 70);
        bar.Children.Add(title);
        card.Children.Add(bar);
        float y = 150;
        if (accounts.Count == 0)
            card.Children.Add(UIFactory.Label("txtNoAccounts", "txt_socialNoAccounts", 30).At(0, y, 540, 100));
        foreach (var a in accounts)
        {
            var row = UIFactory.Button("btnAccount_" + a.Id, null, () => dialog.Choose(a), Palette.Background, new Vector2(540, 100), 32, Palette.Text, literal: a.Name);
            var label = row.Find("Label")!;
            label.transform.Stretch(130, 6, 16, 6);
            label.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
            var tex = picture(a, true);
            // A null texture leaves a plain circle, and raycastTarget is off so a press on the
            // picture reaches the row's button.
            var pic = new GameObject("Picture") { Components = { new Image(Palette.Track) { sprite = tex != null ? new Sprite(tex) : null, shape = ShapeKind.Circle, raycastTarget = false } } };
            pic.transform.Place(new Vector2(0, 0.5f), new Vector2(80, 80), new Vector2(20, 0), new Vector2(0, 0.5f));
            row.Children.Add(pic);
            card.Children.Add(row.At(0, y, 540, 100));
            y += 120;
        }
        card.Children.Add(UIFactory.Button("btnCancel", "txtCancel", () => dialog.Choose(null), Palette.Track, new Vector2(260, 80), 30, Palette.Primary).At(0, h - 70, 260, 80));
        root.Children.Add(card);
        root.SetParent(canvas);
        root.transform.localScale = Vector3.One;
        root.transform.Stretch();
        root.SetAsLastSibling();
        Current = root;
    }

    private void Choose(SocialNetworkStandIn.Account? a)
    {
        // Clearing the callback first lets a second press, before the window is gone, find nothing
        // to answer. A null account means Cancel.
        var done = answer;
        answer = null;
        Current = null;
        Destroy(gameObject);
        done?.Invoke(a);
    }
}

/// <summary>The social network's request window: its title, the message, the recipients, Send and Cancel.</summary>
public sealed class SocialRequestDialog : MonoBehaviour
{
    public const string WindowName = "SocialRequestDialog";
    private Action<bool>? answer;

    public static void Open(string title, string message, IReadOnlyList<string> recipients, Action<bool> done)
    {
        var canvas = StackManager.Instance.UICanvas;
        if (canvas == null) { World.Current.Post(() => done(false)); return; }
        var root = new GameObject(WindowName) { Components = { new Image(Palette.Dim), new Canvas { overrideSorting = true, sortingOrder = 8 } } };
        var dialog = root.AddComponent<SocialRequestDialog>();
        dialog.answer = done;
        var card = UIFactory.Panel("Card", Palette.Panel, 24);
        card.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 560), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var bar = UIFactory.Panel("Bar", Palette.PrimaryDark, 24).At(0, 45, 620, 90);
        bar.Children.Add(UIFactory.Label("txtTitle", null, 34, Palette.TextLight, bold: true, literal: title).At(0, 45, 540, 70));
        card.Children.Add(bar);
        card.Children.Add(UIFactory.Label("txtMessage", null, 30, Palette.Text, literal: message).At(0, 160, 540, 100));
        // AppRequest passes display names here, not ids; the ids stay in its own Answer function.
        card.Children.Add(UIFactory.Label("txtTo", null, 28, Palette.Primary, bold: true, literal: string.Join(", ", recipients)).At(0, 290, 540, 120));
        card.Children.Add(UIFactory.Button("btnCancel", "txtCancel", () => dialog.Choose(false), Palette.Track, new Vector2(240, 80), 30, Palette.Primary).At(-135, 480, 240, 80));
        card.Children.Add(UIFactory.Button("btnSend", "txt_socialSend", () => dialog.Choose(true), Palette.Primary, new Vector2(240, 80), 30).At(135, 480, 240, 80));
        root.Children.Add(card);
        root.SetParent(canvas);
        root.transform.localScale = Vector3.One;
        root.transform.Stretch();
        root.SetAsLastSibling();
    }

    private void Choose(bool send)
    {
        // Same order as in the login window: the callback is taken and cleared, then called once
        // with true for Send or false for Cancel.
        var done = answer;
        answer = null;
        Destroy(gameObject);
        done?.Invoke(send);
    }
}
