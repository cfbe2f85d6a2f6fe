using Tolvane.Engine;

namespace Tolvane.Play;

/// <summary>The rush banner hides itself <c>multiplayer_RushTime</c> + 1 s after it shows (the round screen waits for that).</summary>
public sealed class RushBanner : MonoBehaviour
{
    protected override void OnEnable()
    {
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), MatchClock.RushSeconds + 1f);
    }

    public void Hide() => gameObject.SetActive(false);
}
