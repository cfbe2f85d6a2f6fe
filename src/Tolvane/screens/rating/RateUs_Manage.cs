using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Screens.Seams;

namespace Tolvane.Screens;

/// <summary>
/// The rules of the rating flow: whether to ask the player if they like the game, and whether to lead them to
/// the rating popup. Refusals pause the flow for some sessions and, past remote limits, end it.
/// </summary>
public sealed class RateUs_Manage : Singleton<RateUs_Manage>
{
    /// <summary>Solved levels counted by the level-complete screen towards the next offer (kept in the preferences).</summary>
    public const string LevelCompleteCountKey = "RateUsCountOnLevelComplete";

    public bool isRateUsAskedInSession;
    public bool hasPressedAskLater;

    private static RemoteConfig Remote => RemoteConfig.instance;
    private static int Pref(string key) => PlayerPrefs.GetInt(key, 0);
    private static int Session => ProfileServices.CurrentSessionCount();
    private static bool StarVariant => Remote.abtest_rateus_flow == 1;

    /// <summary>The level-complete screen counts a solve (after the coins are credited); at the remote count the flow is offered.</summary>
    public static void CountLevelComplete()
    {
        int count = PlayerPrefs.GetInt(LevelCompleteCountKey, 0) + 1;
        if (count >= Math.Max(1, Remote.rateus_show_level_complete_count))
        {
            PlayerPrefs.SetInt(LevelCompleteCountKey, 0);
            Instance.CallPOpupOnFrequency();
        }
        else PlayerPrefs.SetInt(LevelCompleteCountKey, count);
    }

    /// <summary>The entry of the flow.</summary>
    public void CallPOpupOnFrequency()
    {
        if (!IsRateUSFlowEnabled()) return;
        if (Pref("UserLikeGame") != 0)
        {
            ShowRateUsPopup();
            return;
        }
        InputController.Instance.DisableInputForDelay(0.5f);
        StackManager.Instance.SpawnUIScreen(StarVariant ? "LikeTheGame" : "LoveOurGame", false, true);
    }

    public bool IsRateUSFlowEnabled()
    {
        var r = Remote;
        if (r.rateus_popup_enable != 0) return false;
        int dislike = Pref("UserDislikeGame"), later = Pref("PressedAskLater"), noThanks = Pref("PressedNoThanks");
        if ((dislike > 0 ? 1 : 0) + (later > 0 ? 1 : 0) + (noThanks > 0 ? 1 : 0) >= 2) return false;
        if (Pref("FeedBackGiven") == 1 || Pref("RateUsDone") == 1 || isRateUsAskedInSession) return false;
        if (dislike >= r.rateus_disable_forever_after_dislike || later >= r.rateus_disable_forever_after_asklater
            || noThanks >= r.rateus_disable_forever_after_notnow) return false;
        if (later > 0) return Session - PlayerPrefs.GetInt("AskLaterSessionCount", Session) >= r.rateus_disable_session_after_asklater;
        if (dislike > 0) return Session - Pref("UserDislikeGameSessionCount") >= r.rateus_disable_session_after_dislike;
        return true;
    }

    /// <summary>Opens the rating popup of the variant (online only).</summary>
    public void ShowRateUsPopup()
    {
        if (!ScreenServices.Profile.isInternetAvailable()) return;
        PlayerPrefs.SetInt("DoShowRateUs", 0);
        isRateUsAskedInSession = true;
        StackManager.Instance.SpawnUIScreen(StarVariant ? "RateUsStarPopup" : "RateUsPopup", false, true);
    }

    public bool DoShowRateUsPopup() => Pref("DoShowRateUs") != 0;

    /// <summary>A question popup closed with its answer.</summary>
    public void OnLoveOurGamePopupResult(bool Status)
    {
        if (hasPressedAskLater)
        {
            hasPressedAskLater = false;
            PlayerPrefs.SetInt("PressedAskLater", Pref("PressedAskLater") + 1);
            PlayerPrefs.SetInt("AskLaterSessionCount", Session);
        }
        else if (Status)
        {
            PlayerPrefs.SetInt("UserLikeGame", 1);
            PlayerPrefs.SetInt("DoShowRateUs", 1);
        }
        else
        {
            PlayerPrefs.SetInt("UserDislikeGame", Pref("UserDislikeGame") + 1);
            PlayerPrefs.SetInt("UserDislikeGameSessionCount", Session);
        }
        PlayerPrefs.Save();
    }

    /// <summary>A rating popup closed; a liking counts as rated.</summary>
    public void OnRateUsResult(bool Status)
    {
        if (Status) PlayerPrefs.SetInt("RateUsDone", 1);
        PlayerPrefs.Save();
    }

    /// <summary>Opens the store's rating page (and remembers that it was opened).</summary>
    public static void OpenStorePage()
    {
        if (UserProfile.HasInstance) UserProfile.Instance.OnRateus();
        else
        {
            ScreenServices.Hooks.OnRateus?.Invoke();
            PlayerPrefs.SetInt("RateUsDone", 1);
        }
    }
}
