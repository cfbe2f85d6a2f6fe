using Tolvane.Ads;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Screens;

/// <summary>The main menu's promoted-title object: a random promoted title's round icon, shown while titles may be promoted.</summary>
public sealed class SpotAdMainScreen : MonoBehaviour
{
    public RawImage IconObj = null!;

    protected override void OnEnable() => IconChange();

    public void IconChange()
    {
        if (SpotAdController.instance is not { } spot) return;
        var list = spot.IsSpotAdAvailable ? spot.ParentGameList : spot.SpotAdDataList_Local;
        if (list.Count == 0) return;
        var row = list[Engine.Random.Range(0, list.Count)];
        if (spot.LoadSpotAdRoundIcon(row.IconName) is { } tex) IconObj.texture = tex;
    }

    /// <summary>The menu follows the catalogue: its object shows exactly while titles may be promoted.</summary>
    public static void FollowMenu()
    {
        if (MainMenu.Instance?.SpotAdObject is not { } obj || !EngineObject.IsAlive(obj)) return;
        var screen = obj.GetComponent<SpotAdMainScreen>();
        if (screen == null)
        {
            screen = obj.AddComponent<SpotAdMainScreen>();
            var icon = new GameObject("SpotIcon") { Components = { new RawImage { preserveAspect = true, raycastTarget = false } } };
            obj.Children.Add(icon);
            icon.transform.Stretch(8, 8, 8, 8);
            screen.IconObj = icon.GetComponent<RawImage>()!;
            // a tap on the promoted title opens the more-games screen, as the menu's more-apps button does
            if (obj.GetComponent<Button>() is { } button) button.Pressed = () => MainMenu.Instance?.OnMoreAppsButtonPressed();
        }
        bool show = SpotAdController.instance?.IsSpotAdShow ?? false;
        obj.SetActive(show);
        if (show) screen.IconChange();
    }
}
