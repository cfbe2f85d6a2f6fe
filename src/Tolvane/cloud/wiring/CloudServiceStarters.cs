using Tolvane.Platform;

namespace Tolvane.Cloud;

/// <summary>The service starters with the cloud layer real: InitAWS starts it; the other services keep their starters.</summary>
public sealed class CloudServiceStarters : IServiceStarters
{
    private readonly IServiceStarters others;

    public CloudServiceStarters(IServiceStarters others) => this.others = others;

    public void InitFacebook() => others.InitFacebook();
    public void InitAWS() => AWSManager.Instance?.callInitOfAwsData();
    public void InitAdmob() => others.InitAdmob();
}
