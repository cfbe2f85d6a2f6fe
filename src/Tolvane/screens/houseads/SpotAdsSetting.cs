/*
 * Fills a scrolling row with one tappable icon per promoted title and sizes the icons to the space
 * there is. Build makes the objects and wires the fields, and Start then calls Fill, which reads
 * them. Each icon's object name is its title's id: Fill uses it to skip titles already in the row,
 * and a tap passes it through IconClickHelper to the redirect popup.
 */
using System.Collections;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Screens;

/// <summary>
/// The settings popup's strip of promoted titles from the downloaded catalogue; a tap asks in
/// "RedirectionWarningScreen" before the title's store page. Filled once when it starts; without titles it hides.
/// </summary>
public sealed class SpotAdsSetting : MonoBehaviour
{
    public const string ResourceName = "SpotAdsSetting";
    public const string Popup = "RedirectionWarningScreen";
    /// <summary>
    /// Step less Icon is the 12-unit gap between icons, and it stays the same when the step
    /// shrinks.
    /// </summary>
    public const float Height = 110, Icon = 84, Step = 96, MinStep = 76, Padding = 12;

    public GameObject Content = null!, DummyContent = null!;
    public ScrollRect ScrollRect = null!;

    protected override void Start() => Fill();

    /// <summary>One icon per all-ages title not yet in the strip, in display order.</summary>
    public void Fill()
    {
        var spot = SpotAdController.instance;
        // Without a controller, or with ads removed, no icons are added, but the layout below
        // still runs and hides an empty row.
        if (spot != null && !spot.RemoveAds)
            foreach (var row in spot.ParentGameList)
            {
                var id = row.GameId ?? "";
                if (Content.Find(id) != null) continue;
                var icon = NewIcon(id);
                // When no icon loads, the copy keeps the template's texture.
                if (spot.LoadSpotAdIcon(row.IconName) is { } tex) icon.GetComponent<RawImage>()!.texture = tex;
                Content.Children.Add(icon);
            }
        // The template lives in the same container and must not be counted or laid out.
        var icons = Content.Children.Where(c => c != DummyContent).ToList();
        int n = icons.Count;
        float viewWidth = ScrollRect.viewport!.rect.width;
        // the icons shrink to fit the row down to a smallest size; more titles than that scroll sideways
        float step = n == 0 ? Step : Math.Clamp((viewWidth - Padding) / n, MinStep, Step);
        // In a 480-wide view, 5 titles get a step of 93.6 and exactly fill it; 7 would need 66.9,
        // are held at 76, and widen the content to 544.
        float width = Math.Max(viewWidth, n * step + Padding);
        Content.transform.sizeDelta = new Vector2(width, Height);
        // Centre of the first icon, measured from the content's left edge, with the spare width
        // split evenly on both sides. For those 7 titles it is 6 + 38 = 44.
        float first = (width - n * step) / 2 + step / 2;
        for (int i = 0; i < n; i++)
        {
            icons[i].transform.sizeDelta = new Vector2(step - (Step - Icon), step - (Step - Icon));
            icons[i].transform.anchoredPosition = new Vector2(first + step * i, 0);
        }
        ScrollRect.horizontal = width > viewWidth;
        // Comes after the content's new width is set, since the scroll limits depend on it.
        ScrollRect.Clamp();
        if (n == 0) gameObject.SetActive(false);
    }

    /// <summary>A copy of the template icon, named by the title's id.</summary>
    private GameObject NewIcon(string gameId)
    {
        // Declared before it is built because the tap handler in the initializer captures the
        // variable; by the time of a tap it holds the finished icon.
        GameObject icon = null!;
        icon = new GameObject(gameId)
        {
            Components = { new RawImage { texture = DummyContent.GetComponent<RawImage>()!.texture }, new Button { Pressed = () => OnGameIconClick(icon) } },
        };
        icon.transform.Place(new Vector2(0, 0.5f), new Vector2(Icon, Icon), Vector2.Zero, new Vector2(0.5f, 0.5f));
        icon.transform.localScale = Vector3.One;
        return icon;
    }

    public void OnGameIconClick(GameObject icon)
    {
        if (!InputController.canInput) return;
        // The 0.5 s input lock outlasts the 0.3 s wait in IconClickHelper, so a second tap cannot
        // start another popup during that wait.
        InputController.Instance.DisableInputForDelay(0.5f);
        UIAudioController.Instance.OnButtonTap();
        StartCoroutine(IconClickHelper(icon.name));
    }

    private IEnumerator IconClickHelper(string gameId)
    {
        yield return new WaitForSeconds(0.3f);
        if (!UserProfile.Instance.isInternetAvailable()) { StackManager.Instance.SpawnUIScreen("ConnectionLostPopup", false, true); yield break; }
        var popup = StackManager.Instance.SpawnUIScreen(Popup, false, true);
        if (popup?.GetComponent<RedirectToStorePopup>() is { } r) r.GameId = gameId;
    }

    /// <summary>A settings row: a masked, sideways-scrolling strip of icons.</summary>
    public static GameObject Build()
    {
        var row = UIFactory.Panel(ResourceName, Palette.Background, 22);
        var strip = row.AddComponent<SpotAdsSetting>();
        var viewport = new GameObject("Viewport") { Components = { new Image(Palette.Background) { raycastTarget = true }, new Mask { showMaskGraphic = false } } };
        row.Children.Add(viewport);
        viewport.transform.Stretch(10, 0, 10, 0);
        var content = new GameObject("Content");
        viewport.Children.Add(content);
        content.transform.Place(new Vector2(0, 0.5f), new Vector2(480, Height), Vector2.Zero, new Vector2(0, 0.5f));
        var dummy = new GameObject("DummyContent") { Components = { new RawImage() } };
        // Stays inactive: it only supplies the texture that NewIcon copies.
        dummy.SetActive(false);
        content.Children.Add(dummy);
        var scroll = new ScrollRect { content = content.transform, viewport = viewport.transform, horizontal = true, vertical = false };
        viewport.AddComponent(scroll);
        strip.Content = content;
        strip.DummyContent = dummy;
        strip.ScrollRect = scroll;
        return row;
    }
}
