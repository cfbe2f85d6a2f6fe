namespace Tolvane.Platform;

/// <summary>No house-ad catalogue in this build yet: nothing is promoted, so no strip and no more-games catalogue.</summary>
public static class HouseAdsStandIn
{
    public static void LoadSpotAd() => StandInLog.Once("HouseAds", "no house-ad catalogue in this build; no title is promoted");
}
