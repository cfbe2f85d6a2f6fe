using Tolvane.Engine;

namespace Tolvane.Cloud;

/// <summary>
/// The "cloud" settings. An empty endpoint keeps the game offline: table operations are never sent and object-store
/// calls answer -1 at once. The token constant is a secret: it is never logged.
/// </summary>
public sealed class CloudSettings
{
    public string Endpoint = "";
    public string Region = "us-west-2";
    public string TestRegion = "ap-southeast-2";
    public string LiveIdentityPool = "";
    public string TestIdentityPool = "";
    public string ContentBucket = "";
    public string ContentBucketTest = "";
    public string ShareBannerBucket = "";
    public string TestDeviceTag = "";
    public string WebApiHost = "";
    public string ServerTimeHost = "";
    public string TokenConstant = "";

    public bool IsOffline => Endpoint.Length == 0;

    public static CloudSettings From(Settings s) => new()
    {
        Endpoint = s.Get("cloud", "endpoint").Trim().TrimEnd('/'),
        Region = s.Get("cloud", "region", "us-west-2"),
        TestRegion = s.Get("cloud", "testRegion", "ap-southeast-2"),
        LiveIdentityPool = s.Get("cloud", "liveIdentityPool"),
        TestIdentityPool = s.Get("cloud", "testIdentityPool"),
        ContentBucket = s.Get("cloud", "contentBucket"),
        ContentBucketTest = s.Get("cloud", "contentBucketTest"),
        ShareBannerBucket = s.Get("cloud", "shareBannerBucket"),
        TestDeviceTag = s.Get("cloud", "testDeviceTag"),
        WebApiHost = s.Get("cloud", "webApiHost"),
        ServerTimeHost = s.Get("cloud", "serverTimeHost"),
        TokenConstant = s.Get("cloud", "tokenConstant"),
    };

    /// <summary>The settings in force (read afresh, so a test's settings apply).</summary>
    public static CloudSettings Current => From(Settings.Current);

    /// <summary>"https://" and the host, unless the host setting names its own scheme (a local web API).</summary>
    public static string HttpBase(string host) => host.Contains("://", StringComparison.Ordinal) ? host.TrimEnd('/') : "https://" + host;

    /// <summary>A named AWS URI turned towards the configured endpoint (same path and query); unchanged without one.</summary>
    public Uri Redirect(Uri named)
    {
        if (IsOffline) return named;
        var ep = new Uri(Endpoint + "/");
        return new UriBuilder(named) { Scheme = ep.Scheme, Host = ep.Host, Port = ep.Port }.Uri;
    }
}
