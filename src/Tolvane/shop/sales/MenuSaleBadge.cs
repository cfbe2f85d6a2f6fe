/*
 * Keeps a menu button in step with whether a sale is running. Build puts this component on a
 * holder and the visible badge in a child, and only the child is switched on and off. The holder
 * thus stays enabled and keeps listening to the sale event while the badge is hidden. A tap goes
 * through ButtonGuard to the SingleDaySaleController, which shows the sale.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using static Tolvane.Screens.ScreenStyle;
using Color = Tolvane.Engine.Rendering.Color;

namespace Tolvane.Shop;

/// <summary>
/// The menu's sale button "gameObjectSingleDaySale": shown while a sale runs, with its countdown; a tap opens the
/// running sale's screen.
/// </summary>
public sealed class MenuSaleBadge : MonoBehaviour
{
    public GameObject gameObjectSingleDaySale = null!;

    protected override void OnEnable()
    {
        SingleDaySaleController.OnSingleDaySaleResponse += OnSingleDaySaleResponse;
        // The event may have fired while this was disabled, so the present state is read once
        // here. With no controller the pattern fails and the badge is hidden.
        OnSingleDaySaleResponse(SingleDaySaleController.Instance is { isSingleDaySaleAvailable: true });
    }

    protected override void OnDisable() => SingleDaySaleController.OnSingleDaySaleResponse -= OnSingleDaySaleResponse;

    public void OnSingleDaySaleResponse(bool running) => gameObjectSingleDaySale.SetActive(running);

    public void OnSaleButtonPressed() => ButtonGuard.Press(this, nameof(OnSaleButton), delay: 0);
    private void OnSaleButton() => SingleDaySaleController.Instance?.ShowSingleDaySale("MainMenu");

    /// <summary>The badge's holder, placed at an anchor point of the menu.</summary>
    public static GameObject Build(Vector2 anchor, Vector2 position)
    {
        var holder = new GameObject("SingleDaySale");
        holder.transform.Place(anchor, new Vector2(150, 150), position);
        var b = holder.AddComponent<MenuSaleBadge>();
        var badge = new GameObject("gameObjectSingleDaySale") { Components = { new Image(Coral) { shape = Engine.Rendering.ShapeKind.Circle }, new Button { Pressed = b.OnSaleButtonPressed } } };
        badge.transform.Stretch(14, 14, 14, 14);
        badge.Children.Add(Icon("icon", "gift", new Vector2(0.5f, 1), 62, new Vector2(0, -14)));
        var timer = Panel("timer", Card, new Vector2(0.5f, 0), new Vector2(140, 40), new Vector2(0, -14), 20);
        var text = Label("txtTimer", null, "", 24, Ink, bold: true);
        text.AddComponent<SingleDaySaleTimer>();
        timer.Children.Add(text);
        badge.Children.Add(timer);
        // Hidden until OnEnable or the event reports a running sale.
        badge.SetActive(false);
        holder.Children.Add(badge);
        // OnEnable switches the badge through this field, so it must be set before the holder is
        // enabled.
        b.gameObjectSingleDaySale = badge;
        return holder;
    }
}
