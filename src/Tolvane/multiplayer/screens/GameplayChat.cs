/*
 * Runs one emoji in a speech bubble: checks the setting and the id, shows the child named after
 * the id, plays the sounds, waits and hides both again. The component creates its own lasting
 * object on first use, but Show only returns the routine, so it runs on the screen that starts it.
 */
using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;

namespace Tolvane.Multiplayer;

/// <summary>Shows one emoji in a speech bubble for 3 s with the chat sound and, for most emojis, a sound of its own.</summary>
public sealed class GameplayChat : MonoBehaviour
{
    private static GameplayChat? live;
    public static GameplayChat instance
    {
        get
        {
            if (EngineObject.IsAlive(live)) return live!;
            var go = new GameObject("GameplayChat");
            World.Current.Add(go);
            EngineObject.DontDestroyOnLoad(go);
            live = go.AddComponent<GameplayChat>();
            return live;
        }
    }

    public string Chat_sound = "chat";
    /// <summary>The emoji ids with a sound of their own (6, 9 and 10 have none).</summary>
    public static readonly IReadOnlyDictionary<int, string> OwnSounds = new Dictionary<int, string>
    {
        [1] = "emoji_1", [2] = "emoji_2", [3] = "emoji_3", [4] = "emoji_4", [5] = "emoji_5", [7] = "emoji_7", [8] = "emoji_8",
        [11] = "emoji_11", [12] = "emoji_12", [13] = "emoji_13", [14] = "emoji_14", [15] = "emoji_15",
    };

    protected override void Awake()
    {
        // The first living copy stays; a later one destroys its whole object and leaves the shared
        // reference unchanged.
        if (EngineObject.IsAlive(live) && !ReferenceEquals(live, this)) { EngineObject.Destroy(gameObject); return; }
        live = this;
    }

    /// <summary>The bubble routine, run by the screen that shows it.</summary>
    public static IEnumerator Show(GameObject? bubble, int id) => instance.opponentPlayerEmoji(bubble, id);

    public IEnumerator opponentPlayerEmoji(GameObject? Emoji, int EmojiID)
    {
        // The setting counts as on when it was never stored. When it is off, or the id is outside
        // 1 to 15, the routine ends at once, without the wait.
        if (PlayerPrefs.GetInt("isEmojiEnabled", 1) != 1 || EmojiID is < 1 or > 15) yield break;
        var key = EmojiID.ToString(CultureInfo.InvariantCulture);
        if (Emoji != null)
        {
            Emoji.SetActive(false);
            // An emoji left on by a run that was cut short is cleared here, so two never show
            // together; the background child stays as it is.
            foreach (var c in Emoji.Children) if (c.name != "ChatBg") c.SetActive(false);
            Emoji.SetActive(true);
            Emoji.Find(key)?.SetActive(true);
            Emoji.transform.localScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
            Tween.Scale(Emoji, 1f, 0.25f).SetEase(Ease.OutBack);
            MatchSounds.Play(Chat_sound);
            if (OwnSounds.TryGetValue(EmojiID, out var own)) MatchSounds.Play(own);
        }
        // The wait also runs for a null bubble, which shows nothing and plays no sound.
        yield return new WaitForSeconds(3f);
        if (Emoji != null)
        {
            Emoji.GetComponent<EmojiManage>()?.emojiEndAnim();
            Emoji.SetActive(false);
            Emoji.Find(key)?.SetActive(false);
        }
    }

    internal static void ResetForTests() => live = null;
}
