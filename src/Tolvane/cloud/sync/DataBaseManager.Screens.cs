using System.Collections;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Brambleworks.Controllers;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

public sealed partial class DataBaseManager
{
    public const string FacebookSyncResource = "FacebookSync";
    public const string SupportNotificationResource = "GamePlay/SupportNotification";

    /// <summary>Registers the notice resources by name.</summary>
    public static void RegisterScreens()
    {
        ScreenRegistry.Register(FacebookSyncResource, BuildFacebookSync);
        ScreenRegistry.Register(SupportNotificationResource, BuildSupportNotification);
    }

    private static StackManager? Stack => StackManager.Instance;

    // ---- the Facebook sync screen and the notice ----

    /// <summary>Closes the Facebook sync wait screen when it is on top, and marks it closed.</summary>
    public void removeFBSyncLoading()
    {
        if (Stack?.PeekScreenName() == "P_facebookSync") Stack.OnBackButtonPressed(true);
        removedFBSyncLoading = true;
    }

    public void DestroySync()
    {
        if (EngineObject.IsAlive(FacebookSyncGameObjet)) Destroy(FacebookSyncGameObjet!);
        FacebookSyncGameObjet = null;
    }

    /// <summary>Shows the "FacebookSync" notice over the whole canvas (when none shows) and removes it 10 s later.</summary>
    private void ShowSyncNotice()
    {
        if (!EngineObject.IsAlive(FacebookSyncGameObjet) && Stack?.UICanvas is { } canvas && ScreenRegistry.Build(FacebookSyncResource) is { } notice)
        {
            notice.SetParent(canvas);
            notice.transform.localScale = Vector3.One;
            notice.transform.Stretch();
            FacebookSyncGameObjet = notice;
        }
        CancelInvoke(nameof(DestroySync));
        Invoke(nameof(DestroySync), 10f);
    }

    /// <summary>Shows the notice's "done" state, then removes it.</summary>
    public IEnumerator synCompletd()
    {
        yield return new WaitForSeconds(0.2f);
        if (EngineObject.IsAlive(FacebookSyncGameObjet))
        {
            FacebookSyncGameObjet!.Find("RoundCircle/Sync-Continue")?.SetActive(false);
            FacebookSyncGameObjet.Find("RoundCircle/SyncDone")?.SetActive(true);
        }
        yield return new WaitForSeconds(2f);
        DestroySync();
    }

    /// <summary>A small card at the top: a spinning ring while the profile syncs, a tick once done.</summary>
    public static GameObject BuildFacebookSync()
    {
        var root = new GameObject(FacebookSyncResource);
        var card = UIFactory.Panel("RoundCircle", Palette.Panel, 40);
        card.transform.sizeDelta = new Vector2(380, 84);
        card.transform.anchorMin = card.transform.anchorMax = new Vector2(0.5f, 1f);
        card.transform.pivot = new Vector2(0.5f, 1f);
        card.transform.anchoredPosition = new Vector2(0, -150);
        card.GetComponent<Image>()!.raycastTarget = false;
        var spinner = Ring("Sync-Continue", Palette.Primary, Palette.Panel, 44);
        spinner.transform.anchoredPosition = new Vector2(-140, 0);
        var done = new GameObject("SyncDone") { Components = { new Image(Palette.Positive) { shape = ShapeKind.Circle, raycastTarget = false } } };
        done.transform.sizeDelta = new Vector2(44, 44);
        done.transform.anchoredPosition = new Vector2(-140, 0);
        done.SetActive(false);
        var label = UIFactory.Label("txtSync", "txt_syncing", 28, Palette.Text, bold: true);
        label.GetComponent<Text>()!.raycastTarget = false;
        label.transform.sizeDelta = new Vector2(280, 60);
        label.transform.anchoredPosition = new Vector2(30, 0);
        card.Children.Add(spinner);
        card.Children.Add(done);
        card.Children.Add(label);
        root.Children.Add(card);
        return root;
    }

    /// <summary>The support confirmation: a short toast (removed by its opener after a few seconds).</summary>
    public static GameObject BuildSupportNotification()
    {
        var root = new GameObject("SupportNotification");
        var card = UIFactory.Panel("Card", Palette.PrimaryDark, 30);
        card.transform.sizeDelta = new Vector2(520, 110);
        card.transform.anchoredPosition = new Vector2(0, -360);
        var label = UIFactory.Label("txtSupportSent", "txt_supportSent", 28, Palette.TextLight, bold: true);
        label.transform.Stretch(20, 10, 20, 10);
        card.Children.Add(label);
        root.Children.Add(card);
        return root;
    }

    /// <summary>A turning three-quarter ring: a radial fill with a hole of the background colour.</summary>
    private static GameObject Ring(string name, Color color, Color hole, float size)
    {
        var ring = new GameObject(name) { Components = { new Image(color) { shape = ShapeKind.Circle, type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.75f, raycastTarget = false } } };
        ring.AddComponent(new rotaion_Z_axis { inRotate = -6f });
        ring.transform.sizeDelta = new Vector2(size, size);
        var inner = new GameObject("Hole") { Components = { new Image(hole) { shape = ShapeKind.Circle, raycastTarget = false } } };
        inner.transform.sizeDelta = new Vector2(size * 0.62f, size * 0.62f);
        ring.Children.Add(inner);
        return ring;
    }

    // ---- the overlay ----

    /// <summary>The full-screen overlay that blocks input while the game waits for the cloud (hidden until asked for).</summary>
    private void BuildCommonSync()
    {
        if (EngineObject.IsAlive(CommonSync) || Stack?.UICanvas is not { } canvas) return;
        var overlay = new GameObject("CommonSync") { Components = { new Image(Palette.Dim), new Canvas { overrideSorting = true, sortingOrder = 5 } } };
        var spinner = UIFactory.Panel("Spinner", Palette.PrimaryDark, 36);
        spinner.transform.sizeDelta = new Vector2(150, 150);
        spinner.Children.Add(Ring("Ring", Palette.TextLight, Palette.PrimaryDark, 96));
        var label = UIFactory.Label("txtWait", "txt_pleaseWait", 32, Palette.TextLight, bold: true);
        label.transform.sizeDelta = new Vector2(500, 60);
        label.transform.anchoredPosition = new Vector2(0, -110);
        overlay.Children.Add(spinner);
        overlay.Children.Add(label);
        overlay.SetParent(canvas);
        overlay.transform.Stretch();
        overlay.SetActive(false);
        CommonSync = overlay;
    }

    /// <summary>The window that raised the overlay, if one did: the overlay comes down when that window goes.</summary>
    private GameObject? overlayRaisedBy;

    /// <summary>Raises the overlay for a window; it comes down with the window if nothing has brought it down before.</summary>
    public void EnableCommonSyncWithLayer(GameObject raisedBy)
    {
        EnableCommonSyncWithLayer(false);
        overlayRaisedBy = raisedBy;
        raisedBy.GetOrAddComponent<SyncOverlayRaiser>();
    }

    internal void RaiserGone(GameObject window)
    {
        if (!ReferenceEquals(overlayRaisedBy, window)) return;
        Log.Info($"DataBaseManager : {window.name} closed while its sync overlay was up; the overlay comes down with it");
        DisableCommonSync();
    }

    public void EnableCommonSyncWithLayer(bool ShouldCallDisableLoading = false, float delay = 0f)
    {
        overlayRaisedBy = null;
        StopCoroutine(nameof(DisableCommonSycWithDelay));
        if (ShouldCallDisableLoading) StartCoroutine(DisableCommonSycWithDelay(delay), nameof(DisableCommonSycWithDelay));
        InputController.isLoading = true;
        InputController.Instance.DisableInput(false);
        if (!EngineObject.IsAlive(CommonSync)) BuildCommonSync();
        if (EngineObject.IsAlive(CommonSync))
        {
            CommonSync!.SetActive(true);
            CommonSync.SetAsLastSibling();
            var c = CommonSync.GetComponent<Canvas>() ?? CommonSync.AddComponent<Canvas>();
            c.overrideSorting = true;
            c.sortingOrder = 5;
        }
    }

    public IEnumerator DisableCommonSycWithDelay(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        DisableCommonSync(true);
    }

    public void DisableCommonSync(bool DisableForcefully = false)
    {
        StopCoroutine(nameof(DisableCommonSycWithDelay));
        overlayRaisedBy = null;
        InputController.Instance.EnableInput(false);
        InputController.isLoading = false;
        if (EngineObject.IsAlive(CommonSync)) CommonSync!.SetActive(false);
    }
}

/// <summary>
/// Marks a window that raised the sync overlay; when the window closes (hidden or destroyed, which also ends the
/// routines and timed calls that would have brought the overlay down), the overlay it raised goes too.
/// </summary>
public sealed class SyncOverlayRaiser : MonoBehaviour
{
    protected override void OnDisable() => DataBaseManager.Instance?.RaiserGone(gameObject);
    protected override void OnDestroy() => DataBaseManager.Instance?.RaiserGone(gameObject);
}
