/*
 * Fills the achievement list once and runs the collect sequence of a row. BuildList brings the
 * stored achievements up to date, makes a row for each one shown and names it after its place in
 * the list, so OfRow can find the achievement again whatever the row's position on screen. A press
 * on a collect button goes through OnCollect, which records the star and holds the coins, then to
 * a reward popup, and back through OnReawrdVideoScreenBack to the animation. CurrentContent
 * carries the row across these steps, and heldReward the unpaid coins until the popup takes them
 * or they are paid without it. Scrolling is off from the press until the animation ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The achievement list ("AchievementScreen"): one row per listed achievement with its stars, progress and reward;
/// a reached target's row stands on top with a collect button. Collecting opens the reward popup and, when it
/// closes, lights the star and moves the row on to its next target.
/// </summary>
public sealed partial class AchievementScreen : MonoBehaviour
{
    public GameObject achTemplate = null!;
    public List<Achievements> achievemetnsDetails = new();
    public ScrollRect scrollRect = null!;
    public string Green_Check_mark = "level_complete", Star_Sound = "gift_green";
    /// <summary>
    /// The coin amount of the press in progress, read from the row's label and passed to the popup
    /// as its reward value.
    /// </summary>
    public int coinRemain;
    /// <summary>
    /// Index of the target shown for the achievement BuildList handled last. It is overwritten for
    /// each row, so it says nothing about the row being collected.
    /// </summary>
    public int targetID;
    /// <summary>
    /// The row being collected, set in OnCollect and cleared when the animation ends. While it is
    /// null, a call to OnReawrdVideoScreenBack does nothing.
    /// </summary>
    public GameObject? CurrentContent;
    /// <summary>The coins held for the row being collected, paid by the popup.</summary>
    private string? heldReward;
    private bool built;

    public static AchievementScreen? Instance { get; private set; }
    private static MenuHooks Hooks => ScreenServices.Hooks;

    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        // Cleared only if it still points here, so a screen enabled later keeps its place when
        // this one is disabled afterwards.
        if (ReferenceEquals(Instance, this)) Instance = null;
        MainMenu.Instance?.OnNotificationStatus();
    }

    protected override void Start() => BuildList();

    /// <summary>The description of a target with "###" replaced by its total.</summary>
    private static string Describe(Ach_Target t) => AchievementNotification.Describe(t);
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives null when either the path or the component is missing; callers test for that and leave
    /// the part unchanged.
    /// </summary>
    private static T? Part<T>(GameObject row, string path) where T : Component => row.Find(path)?.GetComponent<T>();
    private static void Show(GameObject row, string path, bool on) => row.Find(path)?.SetActive(on);

    /// <summary>Builds the rows, once.</summary>
    public void BuildList()
    {
        if (built) return;
        built = true;
        if (!UserDataManager.HasInstance) return;
        var store = UserDataManager.Instance;
        // Achievement 12 follows the last unlocked level. It is updated before the list is read so
        // that its row shows the current progress.
        store.UpdateAchievementsProgress(12, ScreenServices.Profile.LastUnlockLevel, true);
        achievemetnsDetails = store.achDetails;
        var parent = achTemplate.parent!;
        for (int i = 0; i < achievemetnsDetails.Count; i++)
        {
            var a = achievemetnsDetails[i];
            // A missing setting counts as 1, so these two entries are hidden only when it is
            // stored as 0.
            if (PlayerPrefs.GetInt("is_multiplayer_enabled", 1) == 0 && (a.id == "5" || a.id == "8")) a.isShow = false;
            // With the setting at 0 this entry depends on the language alone and is shown just for
            // "EN"; with another value its own flag stands.
            if (a.id == "10" && RemoteConfig.instance.enable_mic_all_language == 0) a.isShow = Hooks.LanguageCode() == "EN";
            // Entries without targets are left out, which also keeps the upper bound of the clamp
            // below from becoming -1, a range Math.Clamp rejects with an exception.
            if (!a.isShow || a.target.Count == 0) continue;
            // The number of stars is also the index of the next target. With 1 star of 3 the row
            // shows target 1, the second one; with 3 of 3 there is no next, so it shows target 2,
            // the last.
            targetID = a.star >= a.targetCount ? a.star - 1 : a.star;
            targetID = Math.Clamp(targetID, 0, a.target.Count - 1);
            var t = a.target[targetID];
            var row = BuildRow(this);
            parent.Children.Add(row);
            row.transform.localScale = Vector3.One;
            // A completed achievement lights all three stars even if it has fewer targets, which
            // matches what the collect animation leaves behind.
            int lit = a.completed ? 3 : Math.Min(a.star, 3);
            // Makes the row read total/total with a full bar, whatever score was stored.
            if (a.completed) t.currentScore = t.totalScore;
            for (int s = 1; s <= lit; s++) LightStar(row, s);
            if (i == achievemetnsDetails.Count - 1) Show(row, "text-contents/img-Line", false);
            FillTarget(row, a, t);
            var rewardArea = row.Find("reward-content")!;
            bool onTop = false;
            // A target that is reached and not yet collected offers the button. One that is
            // reached and collected matches neither branch and keeps the state BuildRow gave it,
            // with caption on and button off.
            if (t.targetCompleted && !t.rewardCollected)
            {
                Show(rewardArea, "txt-reward", false);
                Show(rewardArea, "btn-collect", true);
                onTop = true;
            }
            else if (!t.targetCompleted)
            {
                Show(rewardArea, "txt-reward", true);
                Show(rewardArea, "btn-collect", false);
            }
            // The score is tested besides the flag, so a target at 50 of 50 can be collected even
            // if it is not marked as completed.
            if (!a.completed && t.currentScore >= t.totalScore)
            {
                Show(rewardArea, "btn-collect", true);
                Show(rewardArea, "txt-reward", false);
                onTop = true;
            }
            if (a.completed)
            {
                rewardArea.SetActive(false);
                Show(row, "img-checkmark", true);
            }
            // Each such row is put in the same slot and pushes the earlier ones down: if entries 2
            // and 5 can be collected, 5 ends above 2.
            if (onTop) row.SetSiblingIndex(1);  // just below the hidden template
            // The number is the list index plus one, so index 4 becomes "ach-5". OfRow reads it
            // back, which is why moving the row does not matter.
            row.name = "ach-" + (i + 1).ToString(CultureInfo.InvariantCulture);
            row.SetActive(true);
        }
        // Scrolling stays off for the first half second, until scrollSet turns it on.
        scrollRect.enabled = false;
        Invoke(nameof(scrollSet), 0.5f);
    }

    private static void LightStar(GameObject row, int s)
    {
        Show(row, $"stars-content/star-{s}/enable-star", true);
        Show(row, $"stars-content/star-{s}/disable-star", false);
    }

    private static void FillTarget(GameObject row, Achievements a, Ach_Target t)
    {
        if (Part<Text>(row, "text-contents/txt-title") is { } title) title.text = Hooks.Text(a.title);
        if (Part<Text>(row, "text-contents/txt-desc") is { } desc) desc.text = Describe(t);
        if (Part<Text>(row, "progress-content/txt_achScore") is { } score) score.text = N(t.currentScore) + "/" + N(t.totalScore);
        // A total of zero gives an empty bar instead of a division by zero. Otherwise 30 of 120
        // gives 0.25, and scores beyond the total stop at 1.
        if (Part<Image>(row, "progress-content/bar-enable") is { } bar) bar.fillAmount = t.totalScore > 0 ? Math.Clamp(t.currentScore / t.totalScore, 0, 1) : 0;
        if (Part<Text>(row, "reward-content/txt-rewardValue") is { } reward) reward.text = t.Reward.ToString(CultureInfo.InvariantCulture);
    }

    public void scrollSet() => scrollRect.enabled = true;

    /// <summary>
    /// Reads the number after the dash: "ach-5" gives entry 4 of the list. A name such as
    /// "ach-template", or a number outside the list, gives null, and the callers then stop.
    /// </summary>
    private Achievements? OfRow(GameObject row) =>
        row.name.Split('-') is { Length: 2 } p && int.TryParse(p[1], out var n) && n >= 1 && n <= achievemetnsDetails.Count
            ? achievemetnsDetails[n - 1] : null;

    /// <summary>A row's collect button: the coins are held and the star recorded at once; the popup pays them.</summary>
    public void OnCollect(GameObject row)
    {
        if (!InputController.canInput) return;
        // Repeated presses end here: a completed achievement, one without a current target or a
        // target whose reward was taken changes nothing.
        if (OfRow(row) is not { } a || a.completed || a.Current is not { } t || t.rewardCollected) return;
        // The half second without input covers the 0.45 seconds until the popup is opened, so a
        // second press cannot get in between.
        InputController.Instance.DisableInputForDelay(0.5f);
        ButtonGuard.TapSound?.Invoke();
        scrollRect.enabled = false;
        var value = Part<Text>(row, "reward-content/txt-rewardValue")?.text ?? "0";
        // The label decides the amount. The target's own reward is used only when the text does
        // not parse as a whole number.
        coinRemain = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : t.Reward;
        Show(row, "reward-content/btn-collect/achievement_press", true);
        CurrentContent = row;
        // The star is counted here and not when the popup closes, so later steps read a.star as
        // already including this target.
        heldReward = UserDataManager.Instance.CollectAchievement(a);
        Invoke(nameof(callAchievementCollectVideo), 0.45f);
    }

    public void callAchievementCollectVideo()
    {
        var popup = StackManager.Instance.SpawnUIScreen("AchievementCollectVideo", false, true)?.GetComponent<AchievementCollectVideo>();
        if (popup == null)
        {
            // no popup: the coins are paid here so nothing stays owed
            if (heldReward != null) Rewards.PayHeld(heldReward);
            OnReawrdVideoScreenBack(false);
            return;
        }
        // The popup takes over the held coins together with the amount to show. The field is
        // cleared afterwards so that this screen no longer has them to pay.
        popup.rewardValue = coinRemain;
        popup.HeldReward = heldReward;
        heldReward = null;
    }

    /// <summary>The reward popup closed: the star of the collected target lights.</summary>
    public void OnReawrdVideoScreenBack(bool isGotReward)
    {
        if (CurrentContent is not { } row || OfRow(row) is not { } a) return;
        // The star was already added in OnCollect, so the target just collected is one lower: with
        // 2 stars it is target 1.
        StartCoroutine(OnAchievementCollectAnim(achievemetnsDetails.IndexOf(a), row, a.star - 1), "OnAchievementCollectAnim");
    }

    private IEnumerator OnAchievementCollectAnim(int index, GameObject row, int target)
    {
        var a = achievemetnsDetails[index];
        yield return new WaitForSeconds(0.5f);
        var rewardArea = row.Find("reward-content")!;
        // The star just earned. The clamp keeps the path within the three stars a row has.
        var burst = row.Find($"stars-content/star-{Math.Clamp(a.star, 1, 3)}/achievement_star");
        // The last target was collected: the row ends with three lit stars and a check mark.
        // Otherwise the row is prepared for its next target.
        if (a.star >= a.targetCount)
        {
            burst?.SetActive(true);
            yield return new WaitForSeconds(0.3f);
            // The time left before the check mark. Each extra star takes 0.3 seconds from it and
            // waits 0.3 itself, so the total stays at 0.7: with one target, stars 2 and 3 use 0.6
            // and 0.1 remains.
            float delay = 0.7f;
            var extra = new List<GameObject>();
            // the stars an achievement of fewer targets never earns light in turn before the check mark
            for (int s = a.targetCount + 1; s <= 3; s++)
            {
                if (row.Find($"stars-content/star-{s}/enable-star")?.activeSelf == true) continue;
                delay -= 0.3f;
                if (row.Find($"stars-content/star-{s}/achievement_star") is { } b) { b.SetActive(true); extra.Add(b); }
                Hooks.PlaySound?.Invoke(Star_Sound, 0.3f);
                yield return new WaitForSeconds(0.3f);
            }
            yield return new WaitForSeconds(Math.Max(0, delay));
            Show(row, "img-checkmark/star_particlegreen", true);
            Show(row, "img-checkmark", true);
            Hooks.PlaySound?.Invoke(Green_Check_mark, 0);
            rewardArea.SetActive(false);
            LightStar(row, Math.Clamp(a.star, 1, 3));
            burst?.SetActive(false);
            foreach (var b in extra) b.SetActive(false);
            for (int s = 1; s <= 3; s++) LightStar(row, s);
        }
        else
        {
            // Empties the bar over one second while the glow moves back along it; the waits below
            // run alongside these tweens.
            if (Part<Image>(row, "progress-content/bar-enable") is { } bar) Tween.Fill(bar, 0, 1f);
            var glow = row.Find("progress-content/achievement_bar_fill");
            if (glow != null && row.Find("progress-content/bar-enable") is { } barGo)
            {
                glow.SetActive(true);
                // the glow runs back along the emptying bar
                glow.transform.anchoredPosition = new Vector2(barGo.transform.anchoredPosition.X + barGo.transform.sizeDelta.X - 30, glow.transform.anchoredPosition.Y);
                Tween.MoveX(glow, barGo.transform.anchoredPosition.X, 1f);
            }
            // Brings back the caption and value and hides the collect button. If the next target
            // is already reached, the button is shown again further down.
            foreach (var child in rewardArea.Children.ToList()) child.SetActive(child.name != "btn-collect");
            Show(rewardArea, "btn-collect/achievement_press", false);
            yield return new WaitForSeconds(0.5f);
            Hooks.PlaySound?.Invoke(Star_Sound, 0.3f);
            burst?.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            glow?.SetActive(false);
            // Here target is the index just collected, so the next one is at target + 1. Without
            // one, the texts stay as they are.
            if (target + 1 < a.target.Count)
            {
                var next = a.target[target + 1];
                if (Part<Text>(row, "text-contents/txt-desc") is { } desc) desc.text = Describe(next);
                if (Part<Text>(row, "progress-content/txt_achScore") is { } score) score.text = N(next.currentScore) + "/" + N(next.totalScore);
                if (Part<Text>(row, "reward-content/txt-rewardValue") is { } reward) reward.text = next.Reward.ToString(CultureInfo.InvariantCulture);
                // a next target already reached offers its collect at once
                bool reached = next.targetCompleted || next.currentScore >= next.totalScore;
                Show(rewardArea, "btn-collect", reached);
                Show(rewardArea, "txt-reward", !reached);
            }
            rewardArea.SetActive(true);
            yield return new WaitForSeconds(0.5f);
            LightStar(row, a.star);
            burst?.SetActive(false);
        }
        // Both branches end here. This undoes what OnCollect switched off and releases the row, so
        // leaving the coroutine early would keep the list from scrolling.
        scrollRect.enabled = true;
        InputController.Instance.EnableInput(true);
        CurrentContent = null;
    }

    // ---- buttons ----

    public void OnCloseButtonPressed() => ButtonGuard.Press(this, nameof(OnCloseButton), closeSound: true);
    private void OnCloseButton() => StackManager.Instance.OnBackButtonPressed(true);
    public void OnCoinsButtonPressed() => ButtonGuard.Press(this, nameof(OnCoinsButton));
    private void OnCoinsButton() { }
    public void OnTicketsButtonPressed() => ButtonGuard.Press(this, nameof(OnTicketsButton));
    private void OnTicketsButton() { }
}
