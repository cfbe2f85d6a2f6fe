/*
 * Checks each frame for a pointer release while the emoji chat is open, and turns the picker off
 * unless the point lies in Picker or the EmojiContainer.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Play;

/// <summary>Closes the game screen's emoji picker when a touch is released anywhere outside it.</summary>
public sealed class EmojiPickerCloser : MonoBehaviour
{
    public GameObject? Picker;

    protected override void Update()
    {
        if (Picker == null || !Input.GetMouseButtonUp() || !Multiplayer.EmojiChat.IsOpen(Gameplay.Instance?.EmojiContainer)) return;
        var root = Picker;
        while (root.parent != null) root = root.parent;
        float scale = root.GetComponent<Canvas>()?.scaleFactor ?? 1f;
        // Converts to canvas units: at scale 2, (800, 600) becomes (400, 300).
        var point = Input.mousePosition / (scale <= 0 ? 1 : scale);
        if (Picker.transform.ContainsScreenPoint(point) || (Gameplay.Instance?.EmojiContainer?.transform.ContainsScreenPoint(point) ?? false)) return;
        Gameplay.Instance?.OnEmojioff();
    }
}
