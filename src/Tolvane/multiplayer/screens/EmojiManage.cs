using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Multiplayer;

/// <summary>The speech bubble's closing trigger, called by the bubble's animation.</summary>
public sealed class EmojiManage : MonoBehaviour
{
    public Animator? anim;

    public void emojiEndAnim() => anim?.SetTrigger("EmojiBack");
}
