using System.Text;
using Brambleworks.Controllers;
using Tolvane.Engine;

namespace Tolvane.Play;

/// <summary>
/// Typing on a desktop keyboard plays the board: while the game screen takes letters, a typed letter is a tap on the
/// first keyboard key showing that letter and Backspace a tap on the last filled answer box. Each is a real tap through
/// the event system, so it lands only where a finger's tap would (nothing over the key) and every rule of a tap holds;
/// a key typed while the input gate is shut (or its key is covered) waits a moment, as a quick typist expects, and
/// is then dropped.
/// </summary>
public sealed class TypedLetters : MonoBehaviour
{
    /// <summary>Seconds a keystroke may wait for the gate.</summary>
    public const float Patience = 1f;
    private const string Backspace = "\b";

    private readonly Queue<(string key, float at)> pending = new();
    private Gameplay? gp;

    protected override void Awake() => gp = GetComponent<Gameplay>();

    protected override void Update()
    {
        float now = Time.realtimeSinceStartup;
        foreach (var rune in Input.inputString.EnumerateRunes())
            if (Rune.IsLetter(rune)) pending.Enqueue((rune.ToString().ToUpperInvariant(), now));
        if (Input.GetKeyDown(Key.Backspace)) pending.Enqueue((Backspace, now));
        if (pending.Count == 0) return;
        if (gp == null || !TakesLetters(gp))
        {
            pending.Clear();
            return;
        }
        while (pending.Count > 0 && now - pending.Peek().at > Patience) pending.Dequeue();
        // one keystroke a frame, when a tap would be taken; one whose key is covered for now (a letter still flying
        // into its box) waits too, and a letter that is on no key is dropped
        if (pending.Count == 0 || !InputController.canInput) return;
        var (key, _) = pending.Peek();
        var target = Target(gp, key, out bool later);
        if (target == null ? !later : World.Current.Events.Tap(World.Current, target)) pending.Dequeue();
    }

    /// <summary>The game screen is the top window and no text field has the keyboard.</summary>
    private bool TakesLetters(Gameplay gp)
    {
        if (!gameObject.activeInHierarchy || gp.isLevelCompleted) return false;
        if (!ReferenceEquals(StackManager.Instance.PeekScreen(), gameObject)) return false;
        var selected = World.Current.Events.currentSelectedGameObject;
        return !(EngineObject.IsAlive(selected) && selected!.activeInHierarchy && selected.GetComponent<ITextInputHandler>() != null);
    }

    /// <summary>
    /// What a keystroke taps: the letter's first shown key, or for Backspace the letter in the last filled answer box;
    /// null when there is nothing to tap, with <paramref name="later"/> set when it is only still on its way (a
    /// letter flying into its box or back to its key).
    /// </summary>
    public static GameObject? Target(Gameplay gp, string key, out bool later)
    {
        later = false;
        if (key == Backspace)
        {
            for (int i = gp.AnswerKeyboardList.Count - 1; i >= 0; i--)
            {
                var box = gp.AnswerKeyboardList[i];
                if (box.IsEmpty || box.BoxClone == null) continue;
                var face = box.BoxClone.Find("Answer");
                later = face == null;
                return face;
            }
            return null;
        }
        foreach (var k in gp.KeyboardDataList)
        {
            if (!k.IsVisible || !string.Equals(k.Letter, key, StringComparison.Ordinal) || k.BoxClone == null) continue;
            if (k.BoxClone.Find("Box") is { activeInHierarchy: true } face) return face;
            later = true;
        }
        return null;
    }
}
