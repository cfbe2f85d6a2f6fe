/*
 * Provides two small message windows. CommonPopup is built without text, and its opener fills it
 * through ShowMessage and text ids; OK closes it through the stack. CustomToast builds a
 * self-timed strip that the caller must attach to a parent.
 */
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A message with a title and an OK button; the stack hands it the two text ids.</summary>
public sealed class CommonPopup : MonoBehaviour, IMessagePopup
{
    public Text? titleText, messageText;

    public void ShowMessage(string titleID, string messageID)
    {
        titleText?.setTextWithID(titleID);
        messageText?.setTextWithID(messageID);
    }

    public void OnOkButtonPressed() => ButtonGuard.Press(this, nameof(OnOkButton), closeSound: true);
    private void OnOkButton() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        // The title id is null because MessageParts supplies both the title and the message text,
        // which ShowMessage fills later.
        var root = UIFactory.Popup("CommonPopup", new Vector2(540, 420), null, out var content);
        var c = root.AddComponent<CommonPopup>();
        (c.titleText, c.messageText) = UIFactory.MessageParts(content, "txtMessage", 420, c.OnOkButtonPressed);
        return root;
    }
}

/// <summary>A short message that slides in over a popup and removes itself.</summary>
public static class CustomToast
{
    public static GameObject Build()
    {
        var root = new GameObject("CustomToast");
        var bg = UIFactory.Panel("img-bg", Palette.PrimaryDark, 30);
        bg.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(420, 80), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = UIFactory.Label("txtToast", "txtCopied", 30, Palette.TextLight);
        bg.Children.Add(label);
        label.transform.Stretch(12, 4, 12, 4);
        root.Children.Add(bg);
        var toast = root.AddComponent<TestToast>();
        // The 1.6 s count from building, not from being attached, so a caller should parent the
        // toast right after Build.
        Engine.Tweening.Tween.DelayedCall(1.6f, toast.OnComplete, root);
        return root;
    }
}
