/*
 * Turns game happenings into named analytics events and user properties. Each reporting method
 * tests Gate, shapes its arguments into parameters and hands them to Send, which tests Gate again
 * before passing the event to the service. Level start, level end, level-up and tutorial reports
 * also consult numbers kept in PlayerPrefs, so replays and later runs do not repeat them. Events
 * made while Gate is closed are dropped, not queued.
 */
using Tolvane.Platform;

namespace Tolvane.Foundation;

public sealed partial class Analytics
{
    public void LogModePlayedEvent(string modesPlayed)
    {
        if (!Gate) return;
        Send("mode_played", new AnalyticsParameter("mode", modesPlayed));
    }

    /// <summary>Sent twice: under the mode's parameter, then under "all".</summary>
    public void LogLevelCompletedEvent(string? mode, int levelNo)
    {
        // Send tests Gate too; this early test only saves building parameters that would be
        // dropped.
        if (!Gate) return;
        Send("level_completed", new AnalyticsParameter(mode ?? "", LevelText(levelNo)));
        Send("level_completed", new AnalyticsParameter("all", LevelText(levelNo)));
    }

    /// <summary>
    /// The power becomes part of the event name, while the mode names the parameter and the level
    /// is its value: "hint", "classic" and 12 give event "power_used_hint" with classic =
    /// "level-12".
    /// </summary>
    public void LogPowerUsedEvent(string power, string? mode, int levelNo)
    {
        if (!Gate) return;
        Send("power_used_" + power, new AnalyticsParameter(mode ?? "", LevelText(levelNo)));
    }

    public void LogLevelFeedbackEvent(string difficulty, string? mode, int levelNo)
    {
        if (!Gate) return;
        Send("level_feedback_" + difficulty, new AnalyticsParameter(mode ?? "", LevelText(levelNo)));
    }

    public void LogEventLevelStart(int LevelNo)
    {
        // Gate must come first: IsNewHigh stores the number as it tests it, so asking before
        // consent would use up the level without sending it. With 5 stored, levels 3 and 5 are
        // skipped and 6 is sent and stored; level 0 never passes, as the default is 0.
        if (!Gate || !IsNewHigh("LevelStart_New", LevelNo)) return;
        Send("new_level_start", new AnalyticsParameter(LanguageLevelParameter(), LevelText(LevelNo)));
    }

    public void LogEventLevelEnd(int LevelNo)
    {
        // The end has its own key, so reporting a level's start does not suppress the report of
        // its end.
        if (!Gate || !IsNewHigh("LevelStart_End", LevelNo)) return;
        Send("new_level_end", new AnalyticsParameter(LanguageLevelParameter(), LevelText(LevelNo)));
    }

    private static string LanguageLevelParameter()
    {
        var name = ServiceHooks.CurrentLanguageName() ?? "";
        // A null or empty language name falls back to ENGLISH, and "French" gives "level_FRENCH".
        // The invariant upper-casing keeps the parameter name the same whatever the device's
        // culture.
        return "level_" + (name.Length == 0 ? "ENGLISH" : name.ToUpperInvariant());
    }

    public void LevelStart_Common(int LeveNumber)
    {
        // Keeps its own high mark, apart from the one in LogEventLevelStart, so both can report
        // the same level once.
        if (!Gate || !IsNewHigh("LevelStart_Common", LeveNumber)) return;
        Send(AnalyticsStandard.EventLevelStart,
            new AnalyticsParameter(AnalyticsStandard.ParameterLevel, LeveNumber.ToString()),
            new AnalyticsParameter(AnalyticsStandard.ParameterLevelName, "Level-" + LeveNumber));
    }

    public void LevelEnd_Common(int LeveNumber)
    {
        if (!Gate || !IsNewHigh("LevelEnd_Common", LeveNumber)) return;
        Send(AnalyticsStandard.EventLevelEnd,
            new AnalyticsParameter(AnalyticsStandard.ParameterLevel, LeveNumber.ToString()),
            new AnalyticsParameter(AnalyticsStandard.ParameterLevelName, "Level-" + LeveNumber));
    }

    public void LevelUpEvent(int LeveNumber)
    {
        if (!Gate || !IsNewHigh("LevelUp", LeveNumber)) return;
        Send(AnalyticsStandard.EventLevelUp, new AnalyticsParameter(AnalyticsStandard.ParameterLevel, LeveNumber.ToString()));
    }

    public void TutorialStart()
    {
        // IsFirstTime stores its mark when asked, so Gate has to be tested before it or a tutorial
        // begun without consent would count as reported.
        if (!Gate || !IsFirstTime("TutorialBegin")) return;
        Send(AnalyticsStandard.EventTutorialBegin);
    }

    public void TutorialEnd()
    {
        if (!Gate || !IsFirstTime("TutorialEnd")) return;
        Send(AnalyticsStandard.EventTutorialComplete);
    }

    /// <summary>
    /// No high mark is kept here, so finishing a chapter again reports it again.
    /// </summary>
    public void LogChapterCompletedEvent(int chapterNo)
    {
        if (!Gate) return;
        Send("chapter_completed", new AnalyticsParameter("chapter", "chapter-" + chapterNo));
    }

    public void LogFirstLevelPlayedEvent()
    {
        // Unlike the tutorial reports, nothing is stored, so the caller decides when this counts
        // as the first level.
        if (!Gate) return;
        Send("first_level_finished");
    }

    public void LogGiftClaimEvent(string screen, string gift)
    {
        if (!Gate) return;
        // The screen is the parameter's name and the gift its value, so each screen reports under
        // its own parameter.
        Send("gift_claim", new AnalyticsParameter(screen, gift));
    }

    public void LogGiftInfoClickedEvent()
    {
        if (!Gate) return;
        Send("gift_info_clicked");
    }

    public void LogMiscPowerUsed()
    {
        if (!Gate) return;
        Send("mic_power_used");
    }

    public void LogWatchVideoOtherLocationEvent(string Location)
    {
        if (!Gate) return;
        Send("watchvideo_other_location", new AnalyticsParameter("location", Location));
    }

    /// <summary>type is "clicked" or "done".</summary>
    public void LogShareEvent(string type, int levelNo)
    {
        if (!Gate) return;
        Send("gameplay_share_" + type, new AnalyticsParameter("level", LevelText(levelNo)));
    }

    public void LogShareLocation(string shareLocation)
    {
        if (!Gate) return;
        // The location is joined on without a separator; one that is wanted must be part of the
        // argument.
        Send("custom_share" + shareLocation);
    }

    public void LogCustomizeEvent(string customizeType, string id)
    {
        if (!Gate) return;
        Send("customization", new AnalyticsParameter(customizeType, id));
    }

    public void LogVideoAdsFailInfo(string? domainInfo, int errorCode, string? msg) => LogAdsFailInfo("adfailinfo_video", domainInfo, errorCode, msg);
    public void LogBannerAdsFailInfo(string? domainInfo, int errorCode, string? msg) => LogAdsFailInfo("adfailinfo_banner", domainInfo, errorCode, msg);
    public void LogInterstitialAdsFailInfo(string? domainInfo, int errorCode, string? msg) => LogAdsFailInfo("adfailinfo_interstitial", domainInfo, errorCode, msg);

    private static void LogAdsFailInfo(string eventName, string? domainInfo, int errorCode, string? msg)
    {
        // A failure without a domain or a message is not reported. The error code is not tested,
        // so 0 is still sent.
        if (!Gate || string.IsNullOrEmpty(domainInfo) || string.IsNullOrEmpty(msg)) return;
        Send(eventName,
            new AnalyticsParameter("domain", domainInfo),
            new AnalyticsParameter("code", (long)errorCode),
            new AnalyticsParameter("message", msg));
    }

    /// <summary>An event without parameters (the ad flow's "ads_inter_", "ads_video_" and "ads_banner_" events).</summary>
    public void LogFirebaseEvent(string eventName)
    {
        if (!Gate) return;
        Send(eventName);
    }

    public void LogVirtualCurrencySpent(VirtualCurrency currency, string item, int value)
    {
        if (!Gate) return;
        Send(AnalyticsStandard.EventSpendVirtualCurrency,
            new AnalyticsParameter(AnalyticsStandard.ParameterVirtualCurrencyName, currency.ToString()),
            new AnalyticsParameter(AnalyticsStandard.ParameterItemName, item),
            new AnalyticsParameter(AnalyticsStandard.ParameterValue, (long)value));
    }

    public void SetUserProperty(UserProperty property, string value)
    {
        if (!Gate) return;
        // Goes straight to the service and not through Send, so the Gate test above is the only
        // one. The enum member's name is the property name sent; renaming a member changes what is
        // reported.
        Service.SetUserProperty(property.ToString(), value);
    }

    /// <summary>A user property by its name, for parts that do not know the enum (the profile's counters).</summary>
    public static void SetUserPropertyByName(string name, string value)
    {
        if (!Gate) return;
        // An unknown name only causes a warning; the property is still set. The match is
        // case-sensitive, so "ads_usertype" warns although Ads_UserType exists.
        if (!Enum.TryParse<UserProperty>(name, out _)) Tolvane.Engine.Log.Warn("Analytics : unknown user property " + name);
        Service.SetUserProperty(name, value);
    }

    // The generic three pass any event on; like everything else they wait for consent.
    public void LogEventWithMultipleParameters(string eventName, IReadOnlyList<AnalyticsParameter> parameterList) =>
        Send(eventName, parameterList.ToArray());

    /// <summary>
    /// Needs no Gate test of its own, since Send makes it.
    /// </summary>
    public void LogEventWithSingleParameter(string eventName, string parameterName, string value) =>
        Send(eventName, new AnalyticsParameter(parameterName, value));

    public void LogEventWithoutParameters(string eventName) => Send(eventName);

    // Reports the game no longer sends; kept so callers stay unchanged.
    public void LogRateus_Display() { }
    public void LogRateus_Click() { }
    public void LogRateusPopupActivity(int starValue, bool iswithClose) { }
    public void LogWatchVideo_Rescue(string Mode) { }
    public void LogcustomizeTabOpenEvent(string Tab) { }
    public void LogremoveAdsClickedEvent(string Mode) { }
    public void LogLevelSkipEvent(int LevelNumber) { }
    public void LogOrientationEvent(string orientation) { }
    public void LogMultiplayerMatchWin() { }
    public void LogMultiplayerMatchLoose() { }
    public void LogMultiplayerMatch_Rematch() { }
    public void LogMultiplayerAIConnectEvent(string Mode) { }
    public void LogMultiplayerActualPlayerConnectEvent(string Mode) { }
    public void callLogs(string logmsg) { }
}
