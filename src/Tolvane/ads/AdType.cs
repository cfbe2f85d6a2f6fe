namespace Tolvane.Ads;

/// <summary>The kind of advert a hook is about.</summary>
public enum AdType { BannerAd = 0, InterstitialAd = 1, RewardedAd = 2, RewardedInterstitialAd = 3, OpenAd = 4 }

/// <summary>Where an interstitial is offered.</summary>
public enum Ads_Location { ClassicLevelComplete = 0, MultiplayerLevelComplete = 1, LevelFail = 2, DailyChallangeLevelComplete = 3 }

/// <summary>Where a rewarded video was asked for.</summary>
public enum AdPlacement
{
    Other = 1, CustomiseShopPopup = 2, ChooseAvatarPopup = 3, CoinShopPopup = 4, CongratulationsScreen = 5, DailyRewardsPopup = 6,
    EpisodeVideoReward = 7, FreeHintPopup = 8, FreeExtraTimeGamePlay = 9, FreeHintGamePlay = 10, LevelFailedPopup = 11, BoostPopup = 12,
    PowerPurchasePopup = 13, RescueAttempScreen = 14, RescueRemainingPopup = 15, RescueTimePopup = 16, WatchMoreVideosPopup = 17,
    RescueSkipLevel = 18, Achievement = 19, GiftRewardPopup = 20, LevelCompletedPopup = 21, GamePlay = 22, PurchaseFail = 23,
}
