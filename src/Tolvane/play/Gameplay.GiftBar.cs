using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Play.Rules;

namespace Tolvane.Play;

/// <summary>
/// The in-level gift bar of plain classic levels: shows which gift the level-complete bar heads for, then counts
/// down; near its end a video restarts it a quarter longer.
/// </summary>
public sealed partial class Gameplay
{
    public Image? GiftBarFillImage;
    public Image? gift_Image;
    /// <summary>The small, middle and large gift.</summary>
    public Sprite?[] threeGifts = new Sprite?[3];
    /// <summary>The level-complete gift bar's stored fill.</summary>
    public float PreBarFillValue;

    private TweenHandle? giftFill;

    private static (float l1, float l2) GiftLevels =>
        Tolvane.Profile.UserProfile.HasInstance
            ? (Tolvane.Profile.UserProfile.Instance.GiftBarLevel_1, Tolvane.Profile.UserProfile.Instance.GiftBarLevel_2)
            : (0.28f, 0.6f);

    /// <summary>Starts the gift choice (the set-up decided the bar runs on this level).</summary>
    public void StartGiftBar()
    {
        StopCoroutine("GiftRewardSelection");
        StopCoroutine("GiftBarFillProcess");
        giftFill?.Kill();
        giftFill = null;
        StartCoroutine(GiftRewardSelection(), "GiftRewardSelection");
    }

    public IEnumerator GiftRewardSelection()
    {
        // the bar shows from the gift choice until it has emptied
        GiftBar.SetActive(true);
        GiftBar.Find("GiftBarImage")?.SetActive(false);
        GiftBar.Find("img_giftbarCircle")?.GetComponent<Animator>()?.SetTrigger("IsAlertBack");
        GiftBar.Find("Reward")?.SetActive(false);
        if (GiftBarFillImage != null) GiftBarFillImage.fillAmount = 0;
        var (l1, l2) = GiftLevels;
        int pick = TimerRules.GiftIndex(PreBarFillValue, l1, l2);
        if (pick >= 0 && gift_Image != null && threeGifts[pick] is { } sprite) gift_Image.sprite = sprite;
        if (pick >= 0 && gift_Image != null) gift_Image.gameObject.transform.localScale = new System.Numerics.Vector3(0.8f + 0.1f * pick, 0.8f + 0.1f * pick, 1);
        yield return new WaitForSeconds(1.5f);
        yield return new WaitForSeconds(1f);
        StartCoroutine(GiftBarFillProcess(false), "GiftBarFillProcess");
    }

    public IEnumerator GiftBarFillProcess(bool watchVideo)
    {
        yield return null;
        var fill = GiftBarFillImage;
        if (fill == null) yield break;
        bool offered = false;
        GiftBar.SetActive(true);
        GiftBar.Find("GiftBarImage")?.SetActive(true);
        bool full = false;
        giftFill = Tween.Fill(fill, 1, 0.2f).OnComplete(() => full = true);
        yield return new WaitUntil(() => full || giftFill == null);
        if (!full) yield break;
        int d = Math.Max(1, RemoteInt("GamePlay_GiftBar_Duration", 30));
        giftFill = Tween.Fill(fill, 0, TimerRules.GiftCountdown(d, watchVideo)).SetEase(Ease.Linear)
            .OnUpdate(_ =>
            {
                if (fill.fillAmount > 0.25f || watchVideo || offered) return;
                offered = true;
                if (GiftBar.Find("Reward/txtAddTime")?.GetComponent<Text>() is { } label)
                    label.text = "+" + d.ToString(CultureInfo.InvariantCulture) + "s";
                GiftBar.Find("Reward")?.SetActive(true);
                GiftBar.Find("img_giftbarCircle")?.GetComponent<Animator>()?.SetTrigger("IsAlert");
            })
            .OnComplete(() =>
            {
                giftFill = null;
                GiftBar.SetActive(false);
            });
    }

    /// <summary>The level ended: the clock loop, the gift bar and the reveal countdown stop, the share fan closes.</summary>
    private void EndLevelClocks()
    {
        StopClockLoop();
        giftFill?.Pause();
        if (ImageRevealTimerController.HasInstance) ImageRevealTimerController.Instance.StopTimer();
        if (Share_Opened != null && Share_Opened.activeSelf) OnShareButtonsClosingAnimation();
    }
}
