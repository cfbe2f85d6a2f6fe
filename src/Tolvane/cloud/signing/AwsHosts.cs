namespace Tolvane.Cloud;

/// <summary>The public endpoints the signed requests name (and sign), whatever endpoint really serves them.</summary>
public static class AwsHosts
{
    // the last region's table endpoint, made once (every table request names it)
    private static Uri? dynamo;

    public static Uri Dynamo(string region)
    {
        var known = dynamo;
        if (known != null && known.Host.Length == "dynamodb.".Length + region.Length + ".amazonaws.com".Length
            && known.Host.AsSpan("dynamodb.".Length, region.Length).SequenceEqual(region)) return known;
        return dynamo = new Uri("https://dynamodb." + region + ".amazonaws.com/");
    }
    public static Uri Cognito(string region) => new("https://cognito-identity." + region + ".amazonaws.com/");

    /// <summary>
    /// Virtual-hosted object-store host: the bucket, then "s3-" and the region, or plain "s3" for an empty region
    /// or us-east-1 (any case).
    /// </summary>
    public static string S3Host(string bucket, string region)
    {
        var r = (region ?? "").Trim();
        return r.Length == 0 || r.Equals("us-east-1", StringComparison.OrdinalIgnoreCase)
            ? bucket + ".s3.amazonaws.com"
            : bucket + ".s3-" + region + ".amazonaws.com";
    }

    public static Uri Bucket(string bucket, string region) => new("https://" + S3Host(bucket, region) + "/");

    public static Uri Object(string bucket, string key, string region) =>
        new("https://" + S3Host(bucket, region) + "/" + AWSSignatureV4_S3_Sample.Util.HttpHelpers.UrlEncode(key, true));
}
