/*
 * Computes request signatures in three forms: an Authorization header, a signed query string and
 * signed upload chunks. In each form the text to sign is hashed into a short string to sign, which
 * is then keyed with a key derived from secret, date, region and service. The header form runs
 * through SignLean, which works in pooled and stack buffers, while the query form uses the
 * string-based Sign; both must yield the same canonical text. A chunked upload starts with
 * SignHeaders, whose signature and time feed ConstructSignedChunk, and each later chunk takes the
 * signature before it. Shared state is the replaceable clock and a small cache of lower-cased
 * names.
 */
using System.Buffers;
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
    /// <summary>
    /// An HMAC-SHA256 result has 32 bytes, hence 64 hex digits.
    /// </summary>
    private const int SignatureLength = 64;
    private const string Crlf = "\r\n";

    /// <summary>The signing time used by the next signature; tests pin it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>
    /// Formats the value as it stands, without converting it, so the caller must pass UTC. The
    /// result has 16 characters, and its first eight equal DateStamp.
    /// </summary>
    public static string AmzDate(DateTime utc) => utc.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
    public static string DateStamp(DateTime utc) => utc.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    public static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);
    public static string Sha256Hex(byte[] data) => Hex(SHA256.HashData(data));
    public static string Sha256Hex(string text)
    {
        // The bound is three bytes for each character plus three: 340 characters give 1023 and
        // stay on the stack, while 341 give 1026 and rent an array.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length);
        byte[]? rented = max > 1024 ? ArrayPool<byte>.Shared.Rent(max) : null;
        try
        {
            Span<byte> bytes = rented ?? stackalloc byte[1024];
            Span<byte> hash = stackalloc byte[32];
            // Only the bytes actually written are hashed; the buffer is longer than the text, and
            // a rented one may hold old data.
            SHA256.HashData(bytes[..Encoding.UTF8.GetBytes(text, bytes)], hash);
            return Convert.ToHexStringLower(hash);
        }
        finally { if (rented != null) ArrayPool<byte>.Shared.Return(rented); }
    }
    private static byte[] Hmac(byte[] key, string data) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(data));

    /// <summary>The host header text: host, and ":port" when the port is not the scheme's default.</summary>
    public static string HostHeader(Uri uri) => uri.IsDefaultPort ? uri.Host : uri.Host + ":" + uri.Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Each result is the key of the next step, so the order date, region, service, terminator is
    /// fixed. The key depends only on these inputs and holds for one day, region and service.
    /// </summary>
    public static byte[] SigningKey(string secretKey, string dateStamp, string region, string service)
    {
        var k = Hmac(Encoding.UTF8.GetBytes(Scheme + secretKey), dateStamp);
        k = Hmac(k, region);
        k = Hmac(k, service);
        return Hmac(k, Terminator);
    }

    /// <summary>
    /// The characters that percent-encoding leaves alone, plus the slash. Adding any other
    /// character here would let a path skip its encoding.
    /// </summary>
    private static readonly SearchValues<char> PlainPath = SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.~/");

    /// <summary>The canonical URI: the path's segments encoded once for s3, twice for every other service.</summary>
    public static string CanonicalUri(Uri uri, string service)
    {
        // The path is decoded first so that escapes already in the address are not encoded an
        // extra time. A path "/a%20b" becomes "/a b", then "/a%20b" for s3 and "/a%2520b" for the
        // others.
        var path = Uri.UnescapeDataString(uri.AbsolutePath);
        if (path.Length == 0) return "/";
        // a path of unreserved letters and slashes encodes to itself
        if (path.AsSpan().IndexOfAnyExcept(PlainPath) < 0) return path;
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
            // Splits at the first "=", so later ones belong to the value. A part without one gets
            // an empty value: "b=2&acl&a=1" ends up as "a=1&acl=&b=2".
            int eq = part.IndexOf('=');
            var name = Uri.UnescapeDataString(eq < 0 ? part : part[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(part[(eq + 1)..]);
            pairs.Add((HttpHelpers.UrlEncode(name), HttpHelpers.UrlEncode(value)));
        }
        // Sorting follows the encoding, and compares ordinally, because the service orders the
        // encoded names by their bytes; a culture-based order could differ.
        pairs.Sort((a, b) =>
        {
            int c = string.CompareOrdinal(a.Name, b.Name);
            return c != 0 ? c : string.CompareOrdinal(a.Value, b.Value);
        });
        return string.Join("&", pairs.Select(p => p.Name + "=" + p.Value));
    }

    /// <summary>
    /// Trims both ends and reduces runs of blanks, so "a   b" becomes "a b". Other white space
    /// inside the value, such as a tab, stays.
    /// </summary>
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
        // The last line ends with a line feed too; CanonicalRequest relies on that. Host and
        // X-Amz-Date give the list "host;x-amz-date".
        foreach (var (name, value) in sorted) sb.Append(name).Append(':').Append(value).Append('\n');
        return (sb.ToString(), string.Join(";", sorted.Select(h => h.Name)));
    }

    public static string CanonicalRequest(Uri uri, string method, string service, string queryParameters,
        IEnumerable<KeyValuePair<string, string>> headers, string payloadHash)
    {
        var (canonical, signed) = CanonicalHeaders(headers);
        // The header text brings its own final line feed, so the one added here makes the empty
        // line that the format requires before the list of signed names.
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
        // The clock is read once, and this value goes into the date header, the scope and the key.
        // Separate readings could fall on either side of a second or of midnight and break the
        // signature.
        var now = UtcNow();
        // Date and host must be in the map before signing, so that they are covered and the caller
        // sends the same values. Whether an entry is replaced depends on the map's own key
        // comparison, so avoid adding the same names in another case.
        headers["X-Amz-Date"] = AmzDate(now);
        headers["Host"] = HostHeader(endpointUri);
        var (auth, signature) = SignLean(now, endpointUri, httpMethod, service, region, headers, queryParameters, bodyHash, awsAccessKey, awsSecretKey);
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

    /// <summary>The header form's signature and its "Authorization" value, worked in pooled and stack buffers: the same
    /// canonical request, string to sign and key as the string steps above, with only the results made as strings.</summary>
    private static (string Authorization, string Signature) SignLean(DateTime now, Uri uri, string method, string service, string region,
        IDictionary<string, string> headers, string query, string payloadHash, string accessKey, string secret)
    {
        int n = headers.Count;
        // The rented array may be longer than asked for, so every loop, the sort and the clearing
        // below stop at n.
        var sorted = ArrayPool<(string Name, string Value)>.Shared.Rent(n);
        byte[]? request = null;
        try
        {
            // The 8 leaves room for the line feeds between the parts, of which there are five.
            int i = 0, size = method.Length + payloadHash.Length + 8;
            foreach (var (name, value) in headers)
            {
                sorted[i++] = (LowerName(name), NeedsCollapse(value) ? CollapseSpaces(value) : value);
                // A name occurs twice, in its own line and in the signed list, so doubling the
                // whole entry gives a safe upper bound including its separators.
                size += 2 * (name.Length + value.Length + 2);
            }
            Array.Sort(sorted, 0, n, HeaderOrder.Instance);
            var path = CanonicalUri(uri, service);
            var canonicalQuery = CanonicalQuery(query);
            // One UTF-16 character takes at most three bytes in UTF-8, so this many bytes hold the
            // request whatever the headers contain.
            size = (size + path.Length + canonicalQuery.Length) * 3;
            request = ArrayPool<byte>.Shared.Rent(size);
            var w = new SpanWriter(request);
            w.Append(method); w.Append('\n'); w.Append(path); w.Append('\n'); w.Append(canonicalQuery); w.Append('\n');
            for (int k = 0; k < n; k++) { w.Append(sorted[k].Name); w.Append(':'); w.Append(sorted[k].Value); w.Append('\n'); }
            w.Append('\n');
            for (int k = 0; k < n; k++) { if (k > 0) w.Append(';'); w.Append(sorted[k].Name); }
            w.Append('\n'); w.Append(payloadHash);

            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(request.AsSpan(0, w.Length), hash);
            // Exactly fits the pattern: eight date digits, "T", six time digits and "Z".
            Span<char> dateText = stackalloc char[16];
            now.TryFormat(dateText, out int dateLength, "yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            var amzDate = dateText[..dateLength];
            var dateStamp = amzDate[..8];

            // An upper bound, with three bytes for each character of region and service. For
            // "us-west-2" and "dynamodb" it is 173, well under the 512 kept on the stack.
            int toSignMax = Algorithm.Length + 1 + 16 + 1 + 8 + 3 + (region.Length + service.Length) * 3 + Terminator.Length + 1 + 64;
            Span<byte> toSign = toSignMax <= 512 ? stackalloc byte[512] : new byte[toSignMax];
            var t = new SpanWriter(toSign);
            t.Append(Algorithm); t.Append('\n'); t.Append(amzDate); t.Append('\n');
            t.Append(dateStamp); t.Append('/'); t.Append(region); t.Append('/'); t.Append(service); t.Append('/'); t.Append(Terminator); t.Append('\n');
            Span<char> hex = stackalloc char[64];
            Convert.TryToHexStringLower(hash, hex, out _);
            t.Append(hex);

            Span<byte> key = stackalloc byte[32];
            DeriveKey(secret, dateStamp, region, service, key);
            Span<byte> mac = stackalloc byte[32];
            HMACSHA256.HashData(key, t.Written, mac);
            var signature = Convert.ToHexStringLower(mac);

            // Algorithm " Credential=" key "/" scope ", SignedHeaders=" names ", Signature=" signature
            int signedLength = n - 1;
            for (int k = 0; k < n; k++) signedLength += sorted[k].Name.Length;
            int scopeLength = 8 + 1 + region.Length + 1 + service.Length + 1 + Terminator.Length;
            // string.Create needs the exact length: too small and a copy throws, too large and the
            // value ends in NUL characters. The numbers 12, 16 and 12 are the lengths of "
            // Credential=", ", SignedHeaders=" and ", Signature=", so they must change with those
            // texts.
            int authLength = Algorithm.Length + 12 + accessKey.Length + 1 + scopeLength + 16 + signedLength + 12 + signature.Length;
            var state = (sorted, n, accessKey, region, service, signature, now);
            var auth = string.Create(authLength, state, static (span, st) =>
            {
                int at = 0;
                void Put(Span<char> to, ref int pos, ReadOnlySpan<char> text) { text.CopyTo(to[pos..]); pos += text.Length; }
                Put(span, ref at, Algorithm); Put(span, ref at, " Credential="); Put(span, ref at, st.accessKey); Put(span, ref at, "/");
                // The date is formatted again from the time because the span made above cannot be
                // stored in the state tuple.
                st.now.TryFormat(span[at..], out int written, "yyyyMMdd", CultureInfo.InvariantCulture); at += written; Put(span, ref at, "/"); Put(span, ref at, st.region); Put(span, ref at, "/"); Put(span, ref at, st.service);
                Put(span, ref at, "/"); Put(span, ref at, Terminator); Put(span, ref at, ", SignedHeaders=");
                for (int k = 0; k < st.n; k++) { if (k > 0) Put(span, ref at, ";"); Put(span, ref at, st.sorted[k].Name); }
                Put(span, ref at, ", Signature="); Put(span, ref at, st.signature);
            });
            return (auth, signature);
        }
        finally
        {
            // Clears the entries used, so that the shared pool does not keep the header texts
            // alive or show them to the next renter.
            Array.Clear(sorted, 0, n);
            ArrayPool<(string, string)>.Shared.Return(sorted);
            if (request != null) ArrayPool<byte>.Shared.Return(request);
        }
    }

    /// <summary>The signing key of <see cref="SigningKey"/> into a 32-byte span.</summary>
    private static void DeriveKey(string secret, ReadOnlySpan<char> dateStamp, string region, string service, Span<byte> key)
    {
        // An upper bound for scheme and secret together. A secret of 40 characters gives 123 + 4 =
        // 127 and stays within the stack buffer.
        int secretBytes = Encoding.UTF8.GetMaxByteCount(secret.Length) + Scheme.Length;
        Span<byte> first = secretBytes <= 256 ? stackalloc byte[256] : new byte[secretBytes];
        int length = Encoding.UTF8.GetBytes(Scheme, first);
        length += Encoding.UTF8.GetBytes(secret, first[length..]);
        // One buffer serves all four inputs in turn. The minimum of 64 covers the date stamp and
        // the terminator, and the rest covers the longer of region and service.
        Span<byte> data = stackalloc byte[Math.Max(64, Encoding.UTF8.GetMaxByteCount(Math.Max(region.Length, service.Length)))];
        Span<byte> other = stackalloc byte[32];
        HMACSHA256.HashData(first[..length], data[..Encoding.UTF8.GetBytes(dateStamp, data)], key);
        // The two spans take turns as key and target, so a step does not write over the key it is
        // reading. After four steps the result lies in the second span and is copied back.
        HMACSHA256.HashData(key, data[..Encoding.UTF8.GetBytes(region, data)], other);
        HMACSHA256.HashData(other, data[..Encoding.UTF8.GetBytes(service, data)], key);
        HMACSHA256.HashData(key, data[..Encoding.UTF8.GetBytes(Terminator, data)], other);
        other.CopyTo(key);
        // Wipes the working copy of the secret before the method returns.
        first.Clear();
    }

    // header names lower-cased, kept: the same few names are signed on every request
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> lowerNames = new(StringComparer.Ordinal);

    private static string LowerName(string name)
    {
        if (lowerNames.TryGetValue(name, out var lower)) return lower;
        lower = name.ToLowerInvariant();
        // The limit keeps the cache from growing with unusual names; beyond it a name is still
        // lower-cased, only not kept. Count and insert are separate steps, so parallel calls may
        // pass the limit slightly.
        if (lowerNames.Count < 256) lowerNames[name] = lower;
        return lower;
    }

    /// <summary>
    /// Must be true wherever CollapseSpaces would change the value, or the two signing paths would
    /// disagree. The length test comes first because the index reads would throw on an empty value.
    /// </summary>
    private static bool NeedsCollapse(string value) =>
        value.Length > 0 && (value[0] == ' ' || value[^1] == ' ' || value.Contains("  ", StringComparison.Ordinal) || char.IsWhiteSpace(value[0]) || char.IsWhiteSpace(value[^1]));

    private sealed class HeaderOrder : IComparer<(string Name, string Value)>
    {
        public static readonly HeaderOrder Instance = new();
        /// <summary>
        /// Uses the same ordinal order as CanonicalHeaders, which the signature depends on.
        /// </summary>
        public int Compare((string Name, string Value) a, (string Name, string Value) b) => string.CompareOrdinal(a.Name, b.Name);
    }

    /// <summary>UTF-8 text appended into a byte span.</summary>
    private ref struct SpanWriter(Span<byte> buffer)
    {
        private readonly Span<byte> buffer = buffer;
        public int Length { get; private set; }
        public readonly ReadOnlySpan<byte> Written => buffer[..Length];

        /// <summary>
        /// Writes after the bytes already there and throws when the buffer is too small, which is
        /// why the callers work out upper bounds first.
        /// </summary>
        public void Append(ReadOnlySpan<char> text) => Length += Encoding.UTF8.GetBytes(text, buffer[Length..]);

        /// <summary>
        /// Stores the character as one byte, so it is right for ASCII only; the callers pass
        /// separators and line feeds.
        /// </summary>
        public void Append(char c) => buffer[Length++] = (byte)c;
    }

    /// <summary>
    /// Query-parameter form: returns the query text carrying algorithm, credential, date, signed headers
    /// (the host only), the session token when there is one, and the signature.
    /// </summary>
    public static string ComputeQuerySignature(Uri endpointUri, string httpMethod, string service, string region,
        string queryParameters, string awsAccessKey, string awsSecretKey, string? sessionToken = null)
    {
        var now = UtcNow();
        // Only the host is signed, so whoever uses the address need not send any other particular
        // header.
        var headers = new Dictionary<string, string> { ["Host"] = HostHeader(endpointUri) };
        var auth = new List<string>
        {
            "X-Amz-Algorithm=" + Algorithm,
            "X-Amz-Credential=" + HttpHelpers.UrlEncode(awsAccessKey + "/" + Scope(now, region, service)),
            "X-Amz-Date=" + AmzDate(now),
            "X-Amz-SignedHeaders=host",
        };
        if (!string.IsNullOrEmpty(sessionToken)) auth.Add("X-Amz-Security-Token=" + HttpHelpers.UrlEncode(sessionToken));
        // The signature covers the caller's parameters as well as the added ones. No expiry is
        // added here, so the caller has to include it in queryParameters for it to be signed.
        var all = string.IsNullOrEmpty(queryParameters) ? string.Join("&", auth) : queryParameters + "&" + string.Join("&", auth);
        var (signature, _) = Sign(now, endpointUri, httpMethod, service, region, headers, all, UnsignedPayload, awsSecretKey);
        // Only the added parameters are returned; the caller must put its own in front, unchanged.
        // The signature is appended last because it cannot be part of the text it signs.
        return string.Join("&", auth) + "&X-Amz-Signature=" + signature;
    }

    // ---- aws-chunked ----

    /// <summary>Length of the chunked body for a payload of <paramref name="originalLength"/> bytes.</summary>
    public static long CalculateChunkedContentLength(long originalLength, long chunkSize)
    {
        if (originalLength < 0 || chunkSize <= 0) throw new ArgumentOutOfRangeException(nameof(originalLength));
        long full = originalLength / chunkSize, rest = originalLength % chunkSize;
        // Full chunks, a shorter one for any remainder, then the closing chunk. A payload of 10
        // with chunk size 4 gives 2 × 90 + 88 + 86 = 354; an empty payload gives 86.
        long length = full * ChunkLength(chunkSize);
        if (rest > 0) length += ChunkLength(rest);
        return length + ChunkLength(0);
    }

    /// <summary>
    /// Adds up what ConstructSignedChunk writes: hex digits of the size, the signature label (17),
    /// the signature (64), and the data with two line ends. The two must stay in step. Size 4 gives
    /// 1 + 17 + 64 + 2 + 4 + 2 = 90.
    /// </summary>
    private static long ChunkLength(long size) =>
        size.ToString("X", CultureInfo.InvariantCulture).Length + ChunkSignatureHeader.Length + SignatureLength + Crlf.Length + size + Crlf.Length;

    /// <summary>
    /// One signed chunk: "size;chunk-signature=sig\r\n" + data + "\r\n", the signature chained to
    /// <paramref name="previousSignature"/>; an empty block is the closing chunk.
    /// </summary>
    public static (byte[] Chunk, string Signature) ConstructSignedChunk(ReadOnlySpan<byte> data, string previousSignature,
        DateTime signingTime, string region, string service, string awsSecretKey)
    {
        // The first chunk takes the signature from SignHeaders and each later one the signature
        // returned before it, so chunks must be built and sent in order. Time, region and service
        // must equal those of the header signature.
        var toSign = ChunkAlgorithm + "\n" + AmzDate(signingTime) + "\n" + Scope(signingTime, region, service) + "\n" +
                     previousSignature + "\n" + EmptyBodySha256 + "\n" + Hex(SHA256.HashData(data));
        var key = SigningKey(awsSecretKey, DateStamp(signingTime), region, service);
        var signature = Hex(Hmac(key, toSign));
        // The size is written in hex, so 65536 bytes appear as "10000".
        var head = Encoding.ASCII.GetBytes(data.Length.ToString("x", CultureInfo.InvariantCulture) + ChunkSignatureHeader + signature + Crlf);
        // The two extra bytes hold the line end after the data, which is not counted in the size
        // on the first line.
        var chunk = new byte[head.Length + data.Length + 2];
        head.CopyTo(chunk, 0);
        data.CopyTo(chunk.AsSpan(head.Length));
        chunk[^2] = (byte)'\r';
        chunk[^1] = (byte)'\n';
        return (chunk, signature);
    }
}
