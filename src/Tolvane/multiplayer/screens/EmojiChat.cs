/*
 * Opens and closes a picker by tweening its vertical scale, and reads that scale back as the open
 * state, so no flag is kept.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;

namespace Tolvane.Multiplayer;

/// <summary>Opens and closes an emoji picker: open at full height, closed at height 0.</summary>
public static class EmojiChat
{
    /// <summary>
    /// Only exactly 1 counts as open, so a Toggle in mid-tween opens the picker.
    /// </summary>
    public static bool IsOpen(GameObject? picker) => picker != null && picker.transform.localScale.Y == 1;

    public static void Toggle(GameObject? picker)
    {
        if (picker == null) return;
        Tween.Kill(picker.transform);
        if (!IsOpen(picker)) Tween.Scale(picker, new Vector3(1, 1, 1), 0.2f);
        else Tween.Scale(picker, new Vector3(1, 0, 1), 0.1f);
    }

    public static void Close(GameObject? picker)
    {
        if (!IsOpen(picker)) return;
        Tween.Kill(picker!.transform);
        Tween.Scale(picker, new Vector3(1, 0, 1), 0.1f);
    }
}
