using System.Collections;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>The gift bar, the in-app review and the level's analytics.</summary>
public sealed partial class LevelCompletedPopup
{
    private int levelsPerBar = 5;

    /// <summary>Loads the bar: the first bar of a player's life takes 5 levels, every later one the remote count.</summary>
    public void FillGiftValue()
    {
        if (!PlayerPrefs.HasKey("BarFillNew"))
        {
            PlayerPrefs.SetString("BarFillNew", "0.0");
            if (PlayerPrefs.GetInt("firstTimeGidtBarSet", 0) == 0)
            {
                PlayerPrefs.SetInt("firstTimeGidtBarSet", 1);
                PlayerPrefs.SetString("GiftBar_Value", "5");
            }
            else PlayerPrefs.SetString("GiftBar_Value", Config.LevelComplete_GiftBar_Value_New);
        }
        PreBarFillValue = GiftBarRule.ParseFill(PlayerPrefs.GetString("BarFillNew", "0.0"));
        GiftValue = PlayerPrefs.GetString("GiftBar_Value", "5");
        levelsPerBar = GiftBarRule.LevelsPerBar(GiftValue, GiftBarRule.LevelsPerBar(Config.LevelComplete_GiftBar_Value_New, 30));
        barImage.fillAmount = Math.Clamp(PreBarFillValue, 0, 1);
    }

    private void GiftBarFillMethod()
    {
        int completed = Profile.LastUnlockLevel - 1;
        var step = GiftBarRule.Next(PreBarFillValue, levelsPerBar, completed, Config.GamePlay_GiftBar_StartLevel);
        // the start-up already took this level's step (the game closed before the screen stored it)
        if (step.Grows && PlayerPrefs.GetInt(BarFillLevelKey, -1) >= completed) step = new GiftBarRule.Step(false, PreBarFillValue, PreBarFillValue >= 1f);
        if (step.Grows || step.Full)
        {
            currStarFillPercentage = 1f / levelsPerBar;
            starValue = step.Fill;
            StarFillAnim(step.Full);
        }
        StartCoroutine(WaitForWinner(), "WaitForWinner");
    }

    private IEnumerator WaitForWinner()
    {
        yield return new WaitForSeconds(1f);
        PlayerPrefs.SetInt("TotalCompletedLevels", PlayerPrefs.GetInt("TotalCompletedLevels", 0) + 1);
    }

    private void StarFillAnim(bool full)
    {
        giftname = "shadow_red";
        StartCoroutine(OnBarFillGift(full), "OnBarFillGift");
    }

    private IEnumerator OnBarFillGift(bool full)
    {
        BarFillParticles.SetActive(true);
        Hooks.PlaySound?.Invoke(levelCompleterewardSound, 0);
        yield return new WaitForSeconds(0.7f);
        Tween.Fill(barImage, starValue, 0.5f);
        yield return new WaitForSeconds(0.2f);
        int completed = Profile.LastUnlockLevel - 1;
        // the full bar's gift is held in the player record with its contents before the bar says it is full, so a
        // game closed before the popup pays it pays that gift, whole and once, at the next start
        if (full) HoldBarGift(completed, Config);
        PlayerPrefs.SetString("BarFillNew", GiftBarRule.FormatFill(starValue));
        PlayerPrefs.SetInt(BarFillLevelKey, completed);
        if (full) PlayerPrefs.SetString(GiftBarGiftIdKey, GiftReward.BarId(completed));
        if (full) OnClaimButton();
    }

    public void OnClaimButtonPressed(string GiftName)
    {
        if (ButtonGuard.Press(this, nameof(OnClaimButton), closeSound: true))
            Hooks.Analytics?.Invoke("gift_claim", new[] { "levelcomplete", GiftName });
    }

    /// <summary>Opens the gift popup.</summary>
    public void OnClaimButton()
    {
        Hooks.UpdateAchievementsProgress?.Invoke("7", 1);
        Stack.SpawnUIScreen("GiftBarRewardPopup", false, true);
    }

    /// <summary>Empties the bar after its gift was paid.</summary>
    public void OnClearBarFillValue()
    {
        barImage.fillAmount = 0;
        btn_claim?.SetActive(false);
        PlayerPrefs.DeleteKey("BarFillNew");
        PlayerPrefs.DeleteKey(GiftBarGiftIdKey);
    }

    /// <summary>The last completed level whose step the stored fill holds.</summary>
    public const string BarFillLevelKey = "BarFillLevel";

    /// <summary>
    /// At start: a level completed just before the game closed, whose step the bar did not store yet, takes it now
    /// (a full bar then offers its gift on the next screen).
    /// </summary>
    public static void RecoverGiftBar(int lastUnlockLevel, MenuConfig config)
    {
        TakeLeftOutStep(lastUnlockLevel, config);
        PayOwedGift(config);
    }

    private static void TakeLeftOutStep(int lastUnlockLevel, MenuConfig config)
    {
        int completed = lastUnlockLevel - 1;
        if (!PlayerPrefs.HasKey(BarFillLevelKey) || PlayerPrefs.GetInt(BarFillLevelKey, 0) != completed - 1) return;
        int perBar = GiftBarRule.LevelsPerBar(PlayerPrefs.GetString("GiftBar_Value", "5"), GiftBarRule.LevelsPerBar(config.LevelComplete_GiftBar_Value_New, 30));
        var step = GiftBarRule.Next(GiftBarRule.ParseFill(PlayerPrefs.GetString("BarFillNew", "0.0")), perBar, completed, config.GamePlay_GiftBar_StartLevel);
        if (!step.Grows) return;
        Log.Info($"LevelCompletedPopup : the gift bar takes the step of level {completed}, left out when the game closed");
        PlayerPrefs.SetString("BarFillNew", GiftBarRule.FormatFill(step.Fill));
        PlayerPrefs.SetInt(BarFillLevelKey, completed);
        if (step.Full)
        {
            HoldBarGift(completed, config);
            PlayerPrefs.SetString(GiftBarGiftIdKey, GiftReward.BarId(completed));
        }
        PlayerPrefs.Save();
    }

    /// <summary>Holds the gift the completed level's full bar owes, as the popup would give it now.</summary>
    private static void HoldBarGift(int completed, MenuConfig config)
    {
        var (gifts, look) = GiftReward.ForLevel(completed + 1, config);
        ScreenServices.Profile.HoldGift(GiftReward.BarId(completed), gifts, look);
    }

    /// <summary>
    /// At start: the gift of a full bar that the game closed before paying is paid now, whole (as it was held when
    /// the bar filled), and the bar is emptied; a gift paid just before the game closed only empties its bar.
    /// </summary>
    public static void PayOwedGift(MenuConfig config)
    {
        var id = PlayerPrefs.GetString(GiftBarGiftIdKey, "");
        if (id.Length == 0) return;
        var profile = ScreenServices.Profile;
        if (profile.WasPaid(id)) Log.Info($"LevelCompletedPopup : the gift {id} was paid; emptying its bar");
        else
        {
            // a bar that an older build filled holds no contents: the gift its level gave
            if (profile.HeldGift(id) == null && GiftReward.LevelOf(id) is var level and >= 0)
            {
                var (gifts, look) = GiftReward.ForLevel(level + 1, config);
                profile.HoldGift(id, gifts, look);
            }
            if (profile.PayHeldGift(id)) Log.Info($"LevelCompletedPopup : the gift {id}, owed when the game closed, is paid now");
            else Log.Warn($"LevelCompletedPopup : the full bar names a gift \"{id}\" that cannot be paid; the bar is emptied");
        }
        PlayerPrefs.DeleteKey("BarFillNew");
        PlayerPrefs.DeleteKey("BarFill_value");
        PlayerPrefs.DeleteKey(GiftBarGiftIdKey);
        PlayerPrefs.Save();
    }

    /// <summary>The id of the full bar's gift (the level that filled it).</summary>
    public const string GiftBarGiftIdKey = "GiftBarGiftId";

    private IEnumerator LaunchNativeRate(float delay)
    {
        yield return null;
        yield return new WaitForSeconds(delay);
        if (ScreenServices.Review.isRequestSuccess) ScreenServices.Review.LaunchReviewFlow();
    }

    private static string? ModeText(LevelType mode) => mode switch
    {
        LevelType.NORMAl => "classic",
        LevelType.INTERMEDIATE => "intermidiate",
        LevelType.EXPERT => "expert",
        _ => null,
    };

    private void LogCompletion()
    {
        int l = Profile.LastUnlockLevel - 1;
        if (ModeText(Profile.CurrentModeType) is { } mode)
        {
            Hooks.Analytics?.Invoke("level_completed", new[] { mode, "level-" + l });
            Hooks.Analytics?.Invoke("level_completed", new[] { "all", "level-" + l });
        }
        if (Profile.LastUnlockLevel == 2) Hooks.Analytics?.Invoke("first_level_finished", Array.Empty<string>());
    }

    private void LogChapterAndLevelUp()
    {
        int l = Profile.LastUnlockLevel - 1;
        if (l > 0 && l % 25 == 0) Hooks.Analytics?.Invoke("chapter_completed", new[] { "chapter", "chapter-" + (l / 25) });
        if (Profile.LastUnlockLevel > 4 && PlayerPrefs.GetInt("TutorialEnd", 0) == 0) Hooks.TutorialEnd?.Invoke();
        if (Profile.CurrentModeType != LevelType.DAILYCHALLANGE)
        {
            Hooks.LevelUpEvent?.Invoke(l);
            Hooks.LevelEnd_Common?.Invoke(l);
        }
    }

    /// <summary>Shows the unlock hint or the bar as the layout asks (daily challenge: neither).</summary>
    public void CheckForModeAndStart()
    {
        if (Profile.CurrentModeType == LevelType.DAILYCHALLANGE)
        {
            LevelText.gameObject.parent?.SetActive(false);
            giftReward.SetActive(false);
            welldone.transform.anchoredPosition = System.Numerics.Vector2.Zero;
            return;
        }
        bool early = Profile.LastUnlockLevel - 1 < Config.GamePlay_GiftBar_StartLevel;
        unlocklevel_text.gameObject.SetActive(early);
        if (early) unlocklevel_text.text = Hooks.Text("txtUnlockAtLevel").Replace("###", Config.GamePlay_GiftBar_StartLevel.ToString());
        FillGiftValue();
        barImage.fillAmount = Math.Min(1, PreBarFillValue);
    }
}
