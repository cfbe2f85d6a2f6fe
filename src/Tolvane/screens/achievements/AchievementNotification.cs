using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

/// <summary>
/// The toast "AchievementNotification" for a reached target: it slides in at the top, stays a moment and removes
/// itself. A second toast while one is showing puts its texts on the one already on screen.
/// </summary>
public sealed class AchievementNotification : MonoBehaviour
{
    public static AchievementNotification? Instance { get; private set; }
    public Text titelText = null!, disText = null!;
    public GameObject body = null!;
    public string Notification_Sound = "logo_en";

    /// <summary>The description of a target with "###" replaced by its total.</summary>
    public static string Describe(Ach_Target t) =>
        ScreenServices.Hooks.Text(t.desc).Replace("###", t.totalScore.ToString(CultureInfo.InvariantCulture));

    /// <summary>Shows the toast for achievement <paramref name="a"/>'s target <paramref name="t"/> and plays its sound.</summary>
    public static void Show(Achievements a, Ach_Target t)
    {
        ScreenServices.Hooks.PlaySound?.Invoke("logo_en", 0);
        var toast = EngineObject.IsAlive(Instance) ? Instance! : Create();
        if (toast == null) return;
        toast.titelText.text = ScreenServices.Hooks.Text(a.title);
        toast.disText.text = Describe(t);
    }

    private static AchievementNotification? Create()
    {
        var canvas = DeviceHooks.MainCanvas() ?? StackManager.Instance.UICanvas;
        if (canvas == null) return null;
        var root = new GameObject("AchievementNotification");
        root.transform.Stretch();
        var n = root.AddComponent<AchievementNotification>();
        var body = Panel("body", Card, new Vector2(0.5f, 1), new Vector2(610, 140), new Vector2(0, 160), 30);
        var badge = new GameObject("star") { Components = { new Image(Gold) { shape = ShapeKind.Circle } } };
        badge.transform.Place(new Vector2(0, 0.5f), new Vector2(90, 90), new Vector2(70, 0));
        badge.Children.Add(Icon("glyph", "star", new Vector2(0.5f, 0.5f), 56, Vector2.Zero, Color.white));
        body.Children.Add(badge);
        var title = Label("titelText", null, "", 34, Teal, bold: true, anchor: new Vector2(0, 0.5f), box: new Vector2(460, 50), position: new Vector2(136, 26));
        var desc = Label("disText", null, "", 26, Ink, anchor: new Vector2(0, 0.5f), box: new Vector2(460, 44), position: new Vector2(136, -26));
        body.Children.Add(title);
        body.Children.Add(desc);
        root.Children.Add(body);
        n.titelText = title.GetComponent<Text>()!;
        n.disText = desc.GetComponent<Text>()!;
        n.body = body;
        canvas.Children.Add(root);
        root.transform.localScale = Vector3.One;
        root.transform.anchoredPosition = Vector2.Zero;
        Instance = n;
        return n;
    }

    protected override void Start() => StartCoroutine(Play(), "Play");

    private IEnumerator Play()
    {
        Tween.Move(body, new Vector2(0, -100), 0.35f);
        yield return new WaitForSeconds(2.6f);
        Tween.Move(body, new Vector2(0, 160), 0.35f);
        yield return new WaitForSeconds(0.35f);
        OnComplete();
    }

    /// <summary>The animation ended: the toast goes 0.1 s later.</summary>
    public void OnComplete() => Invoke(nameof(RemoveSelf), 0.1f);

    private void RemoveSelf()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        EngineObject.Destroy(gameObject);
    }
}
