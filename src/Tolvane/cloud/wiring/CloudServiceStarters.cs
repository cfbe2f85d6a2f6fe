using Tolvane.Platform;

namespace Tolvane.Cloud;

/// <summary>The service starters with the cloud layer and the social network real; the ad network keeps its starter.</summary>
public sealed class CloudServiceStarters : IServiceStarters
{
    private readonly IServiceStarters others;

    public CloudServiceStarters(IServiceStarters others) => this.others = others;

    public void InitFacebook()
    {
        if (FacebookManager.Instance is { } fb) fb.InitFacebook();
        else others.InitFacebook();
    }
    public void InitAWS() => AWSManager.Instance?.callInitOfAwsData();
    public void InitAdmob() => others.InitAdmob();
}
