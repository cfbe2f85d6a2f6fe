using Tolvane.Platform;

namespace Tolvane.Ads;

/// <summary>The service starters with the ad network's start reaching the ad wrapper.</summary>
public sealed class AdNetworkStarters : IServiceStarters
{
    private readonly IServiceStarters others;
    public AdNetworkStarters(IServiceStarters others) => this.others = others;
    public void InitFacebook() => others.InitFacebook();
    public void InitAWS() => others.InitAWS();
    public void InitAdmob() => GoogleAdMobController.Instance?.InitAdmob();
}
