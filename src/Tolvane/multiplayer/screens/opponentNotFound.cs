using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Multiplayer;

/// <summary>Tells the player that a search timed out; closing it takes the search screen underneath with it.</summary>
public sealed class opponentNotFound : MonoBehaviour
{
    private bool closing;

    public void OnCloseButtonPressed() => ButtonGuard.Close(this, 0.7f);

    protected override void OnDisable()
    {
        if (closing) return;
        closing = true;
        // the search screen under this notice goes too
        var stack = StackManager.Instance;
        stack.Invoke("CloseSearchAfterNotFound", () =>
        {
            if (stack.PeekScreenName() == "opponentFindScreen") stack.OnBackButtonPressed(true);
        }, 0f);
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("opponentNotFound", new Vector2(540, 440), "txtOpponentNotFoundTitle", out var content);
        var c = root.AddComponent<opponentNotFound>();
        content.Children.Add(UIFactory.Label("txtMessage", "txtOpponentNotFoundDesc", 30).At(0, 200, 460, 140));
        content.Children.Add(UIFactory.Button("btnClose", "txt_ok", c.OnCloseButtonPressed, Palette.Positive, new Vector2(240, 90)).At(0, 360, 240, 90));
        return root;
    }
}
