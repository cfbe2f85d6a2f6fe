/*
 * Shows how many lives are left in a small popup with an OK button. Build wires the label into the
 * component, and OnEnable fills it, so the count is read afresh each time the popup is enabled.
 */
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Multiplayer;

namespace Tolvane.Platform;

/// <summary>Stand-in for the lives refill popup until the lives are built: says how many lives are left; closes.</summary>
public sealed class LifeRefillPopupStandIn : MonoBehaviour
{
    public Text? txtLives;

    protected override void OnEnable()
    {
        Log.Info("Lives : the refill popup is not built yet; a stand-in shows");
        var left = MatchServices.Lives.livesCount.ToString(CultureInfo.InvariantCulture);
        // The label is null until Build has assigned it, hence the check. Without a locale manager
        // the bare number is shown, such as "3".
        if (txtLives != null) txtLives.text = LocaleManager.Instance?.GetFormattedTextFromID("txtyouHave", new TextFormation("###", left)) ?? left;
    }

    public void OnCloseButtonPressed() => ButtonGuard.Close(this);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("LifeRefillPopup", new Vector2(540, 420), "txt_outenergy", out var content);
        var c = root.AddComponent<LifeRefillPopupStandIn>();
        var lives = UIFactory.Label("txtLives", null, 32).At(0, 190, 460, 100);
        content.Children.Add(lives);
        // Kept so that OnEnable can write the count; the label itself is created without a text.
        c.txtLives = lives.GetComponent<Text>();
        content.Children.Add(UIFactory.Button("btnClose", "txt_ok", c.OnCloseButtonPressed, Palette.Positive, new Vector2(240, 90)).At(0, 340, 240, 90));
        return root;
    }
}
