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

    /// <summary>
    /// Splits a bucket text that names a folder too ("bucket/f1/f2") into the bucket and the object key
    /// "f1/f2/" + key: a bucket name never holds "/", the folder belongs to the key. Empty pieces are dropped.
    /// </summary>
    public static (string Bucket, string Key) SplitBucket(string bucketText, string key)
    {
        var parts = (bucketText ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return ("", key);
        var folder = string.Join('/', parts.Skip(1));
        return (parts[0], folder.Length == 0 ? key : folder + "/" + key);
    }

    public static Uri Bucket(string bucket, string region) => new("https://" + S3Host(bucket, region) + "/");

    /// <summary>The object's address; a folder in the bucket text goes into the key.</summary>
    public static Uri Object(string bucket, string key, string region)
    {
        var (b, k) = SplitBucket(bucket, key);
        return new("https://" + S3Host(b, region) + "/" + AWSSignatureV4_S3_Sample.Util.HttpHelpers.UrlEncode(k, true));
    }
}
