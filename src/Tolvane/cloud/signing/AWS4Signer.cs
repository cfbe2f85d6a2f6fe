using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using AWSSignatureV4_S3_Sample.Util;

namespace Tolvane.Cloud;

/// <summary>
/// AWS Signature Version 4: the header form, the query-parameter (pre-signed) form and the aws-chunked streaming
/// form. The header map given is completed with "X-Amz-Date" and "Host"; every entry present is signed.
/// </summary>
public static class AWS4Signer
{
    public const string Scheme = "AWS4";
    public const string Algorithm = "AWS4-HMAC-SHA256";
    public const string Terminator = "aws4_request";
    public const string EmptyBodySha256 = "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855";
    public const string UnsignedPayload = "UNSIGNED-PAYLOAD";
    public const string StreamingPayload = "STREAMING-AWS4-HMAC-SHA256-PAYLOAD";
    public const string ChunkAlgorithm = "AWS4-HMAC-SHA256-PAYLOAD";
    private const string ChunkSignatureHeader = ";chunk-signature=";
    private const int SignatureLength = 64;
    private const string Crlf = "\r\n";

    /// <summary>The signing time used by the next signature; tests pin it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static string AmzDate(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
    public static string DateStamp(DateTime utc) => utc.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
    public static string Sha256Hex(byte[] data) => Hex(SHA256.HashData(data));
    public static string Sha256Hex(string text) => Sha256Hex(Encoding.UTF8.GetBytes(text));
    private static byte[] Hmac(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));

    /// <summary>The host header text: host, and ":port" when the port is not the scheme's default.</summary>
    public static string HostHeader(Uri uri) => uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);

    public static byte[] SigningKey(string secretKey, string dateStamp, string region, string service)
    {
        var k = Hmac(Encoding.UTF8.GetBytes(Scheme + secretKey), dateStamp);
        k = Hmac(k, region);
        k = Hmac(k, service);
        return Hmac(k, Terminator);
    }

    /// <summary>The canonical URI: the path's segments encoded once for s3, twice for every other service.</summary>
    public static string CanonicalUri(Uri uri, string service)
    {
        var path = Uri.UnescapeDataString(uri.AbsolutePath);
        if (path.Length == 0) return "/";
        var once = HttpHelpers.UrlEncode(path, true);
        return service == "s3" ? once : HttpHelpers.UrlEncode(once, true);
    }

    /// <summary>Query parameters sorted by encoded name, then value; each name and value encoded.</summary>
    public static string CanonicalQuery(string queryParameters)
    {
        if (string.IsNullOrEmpty(queryParameters)) return "";
        var pairs = new List<(string Name, string Value)>();
        foreach (var part in queryParameters.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            pairs.Add((HttpHelpers.UrlEncode(name), HttpHelpers.UrlEncode(value)));
        }
        pairs.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Value, b.Value);
        });
        return string.Join("&", pairs.Select(p => p.Name + "=" + p.Value));
    }

    private static string CollapseSpaces(string value)
    {
        var sb = new StringBuilder(value.Length);
        bool space = false;
        foreach (var ch in value.Trim())
        {
            if (ch == ' ') { if (!space) sb.Append(' '); space = true; }
            else { sb.Append(ch); space = false; }
        }
        return sb.ToString();
    }

    /// <summary>Lower-cased names sorted, "name:value" lines, and the signed-header list.</summary>
    public static (string Canonical, string Signed) CanonicalHeaders(IEnumerable<KeyValuePair<string, string>> headers)
    {
        var sorted = headers.Select(h => (Name: h.Key.ToLowerInvariant(), Value: CollapseSpaces(h.Value)))
            .OrderBy(h => h.Name, StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        foreach (var (name, value) in sorted) sb.Append(name).Append(':').Append(value).Append('\n');
        return (sb.ToString(), string.Join(";", sorted.Select(h => h.Name)));
    }

    public static string CanonicalRequest(Uri uri, string method, string service, string queryParameters,
        IEnumerable<KeyValuePair<string, string>> headers, string payloadHash)
    {
        var (canonical, signed) = CanonicalHeaders(headers);
        return method + "\n" + CanonicalUri(uri, service) + "\n" + CanonicalQuery(queryParameters) + "\n" + canonical + "\n" + signed + "\n" + payloadHash;
    }

    public static string Scope(DateTime utc, string region, string service) => DateStamp(utc) + "/" + region + "/" + service + "/" + Terminator;

    public static string StringToSign(DateTime utc, string region, string service, string canonicalRequest) =>
        Algorithm + "\n" + AmzDate(utc) + "\n" + Scope(utc, region, service) + "\n" + Sha256Hex(canonicalRequest);

    /// <summary>
    /// Header form: adds "X-Amz-Date" and "Host" to <paramref name="headers"/> and returns the Authorization value.
    /// </summary>
    public static string ComputeSignature(Uri endpointUri, string httpMethod, string service, string region,
        IDictionary<string, string> headers, string queryParameters, string bodyHash, string awsAccessKey, string awsSecretKey)
        => SignHeaders(endpointUri, httpMethod, service, region, headers, queryParameters, bodyHash, awsAccessKey, awsSecretKey).Authorization;

    /// <summary>The header form with its signature and signing time (the seed of a chunked upload).</summary>
    public static (string Authorization, string Signature, DateTime SigningTime) SignHeaders(Uri endpointUri, string httpMethod, string service,
        string region, IDictionary<string, string> headers, string queryParameters, string bodyHash, string awsAccessKey, string awsSecretKey)
    {
        var now = UtcNow();
        headers["X-Amz-Date"] = AmzDate(now);
        headers["Host"] = HostHeader(endpointUri);
        var (signature, signed) = Sign(now, endpointUri, httpMethod, service, region, headers, queryParameters, bodyHash, awsSecretKey);
        var auth = Algorithm + " Credential=" + awsAccessKey + "/" + Scope(now, region, service) + ", SignedHeaders=" + signed + ", Signature=" + signature;
        return (auth, signature, now);
    }

    private static (string Signature, string Signed) Sign(DateTime now, Uri uri, string method, string service, string region,
        IEnumerable<KeyValuePair<string, string>> headers, string query, string payloadHash, string secret)
    {
        var canonical = CanonicalRequest(uri, method, service, query, headers, payloadHash);
        var toSign = StringToSign(now, region, service, canonical);
        var key = SigningKey(secret, DateStamp(now), region, service);
        var (_, signed) = CanonicalHeaders(headers);
        return (Hex(Hmac(key, toSign)), signed);
    }

    /// <summary>
    /// Query-parameter form: returns the query text carrying algorithm, credential, date, signed headers
    /// (the host only), the session token when there is one, and the signature.
    /// </summary>
    public static string ComputeQuerySignature(Uri endpointUri, string httpMethod, string service, string region,
        string queryParameters, string awsAccessKey, string awsSecretKey, string? sessionToken = null)
    {
        var now = UtcNow();
        var headers = new Dictionary<string, string> { ["Host"] = HostHeader(endpointUri) };
        var auth = new List<string>
        {
            "X-Amz-Algorithm=" + Algorithm,
            "X-Amz-Credential=" + HttpHelpers.UrlEncode(awsAccessKey + "/" + Scope(now, region, service)),
            "X-Amz-Date=" + AmzDate(now),
            "X-Amz-SignedHeaders=host",
        };
        if (!string.IsNullOrEmpty(sessionToken)) auth.Add("X-Amz-Security-Token=" + HttpHelpers.UrlEncode(sessionToken));
        var all = string.IsNullOrEmpty(queryParameters) ? string.Join("&", auth) : queryParameters + "&" + string.Join("&", auth);
        var (signature, _) = Sign(now, endpointUri, httpMethod, service, region, headers, all, UnsignedPayload, awsSecretKey);
        return string.Join("&", auth) + "&X-Amz-Signature=" + signature;
    }

    // ---- aws-chunked ----

    /// <summary>Length of the chunked body for a payload of <paramref name="originalLength"/> bytes.</summary>
    public static long CalculateChunkedContentLength(long originalLength, long chunkSize)
    {
        if (originalLength < 0 || chunkSize <= 0) throw new ArgumentOutOfRangeException(nameof(originalLength));
        long full = originalLength / chunkSize, rest = originalLength % chunkSize;
        long length = full * ChunkLength(chunkSize);
        if (rest > 0) length += ChunkLength(rest);
        return length + ChunkLength(0);
    }

    private static long ChunkLength(long size) =>
        size.ToString("X", CultureInfo.InvariantCulture).Length + ChunkSignatureHeader.Length + SignatureLength + Crlf.Length + size + Crlf.Length;

    /// <summary>
    /// One signed chunk: "size;chunk-signature=sig\r\n" + data + "\r\n", the signature chained to
    /// <paramref name="previousSignature"/>; an empty block is the closing chunk.
    /// </summary>
    public static (byte[] Chunk, string Signature) ConstructSignedChunk(ReadOnlySpan<byte> data, string previousSignature,
        DateTime signingTime, string region, string service, string awsSecretKey)
    {
        var toSign = ChunkAlgorithm + "\n" + AmzDate(signingTime) + "\n" + Scope(signingTime, region, service) + "\n" +
                     previousSignature + "\n" + EmptyBodySha256 + "\n" + Hex(SHA256.HashData(data));
        var key = SigningKey(awsSecretKey, DateStamp(signingTime), region, service);
        var signature = Hex(Hmac(key, toSign));
        var head = Encoding.ASCII.GetBytes(data.Length.ToString("x", CultureInfo.InvariantCulture) + ChunkSignatureHeader + signature + Crlf);
        var chunk = new byte[head.Length + data.Length + 2];
        head.CopyTo(chunk, 0);
        data.CopyTo(chunk.AsSpan(head.Length));
        chunk[^2] = (byte)'\r';
        chunk[^1] = (byte)'\n';
        return (chunk, signature);
    }
}
