/*
 * Adds the S3 object calls to the REST client: read, list, write, chunked write and pre-signed
 * URL. Each public starter runs a coroutine of the same name ending in 1, which waits for Prepare
 * before it uses the keys, session token or region. Object reads and the plain listing go through
 * Signed and Send, while ListS3Object_Main and both writes sign their own headers and send through
 * HttpHelpers. Results come back through the callback, except for the pre-signed URL, which is
 * left in a field.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;
using AWSSignatureV4_S3_Sample.Util;
using Tolvane.Engine;

namespace Tolvane.Cloud;

public sealed partial class AwsRest
{
    /// <summary>
    /// 64 KiB. The same value goes into the request headers and cuts the body, so the two must stay
    /// equal.
    /// </summary>
    public const int ChunkSize = 65536;

    /// <summary>The last pre-signed URL built (nothing else receives it).</summary>
    public string LastPresignedUrl = "";

    /// <summary>Splits "bucket/f1/f2" into the bucket and the key "f1/f2/" + key.</summary>
    public static (string Bucket, string Key) SplitBucketText(string bucketText, string key) => AwsHosts.SplitBucket(bucketText, key);

    public void GetS3Object(string bucketText, string objectKey, bool returnText, string region, Action<bool, byte[]?, string> callback) =>
        StartCoroutine(GetS3Object1(bucketText, objectKey, returnText, region, callback));

    public IEnumerator GetS3Object1(string bucketText, string objectKey, bool returnText, string region, Action<bool, byte[]?, string> callback)
    {
        yield return Prepare();
        var (bucket, key) = SplitBucketText(bucketText, objectKey);
        // A region counts as given only if it has more than two characters after trimming; null,
        // blank or "eu" falls back to regionForS3.
        var r = (region ?? "").Trim().Length > 2 ? region! : regionForS3;
        var uri = AwsHosts.Object(bucket, key, r);
        // A read sends no body, so the hash of an empty body is signed.
        var request = Signed(uri, "GET", "s3", r, RestRequests.ObjectReadHeaders(sessionToken), AWS4Signer.EmptyBodySha256, null);
        yield return GetObjCoroutine(request, returnText, callback);
    }

    public IEnumerator GetObjCoroutine(HttpRequestMessage request, bool returnText, Action<bool, byte[]?, string> callback)
    {
        // Stays null if Send ends without delivering a result, which is then reported as a failure
        // with an empty error text.
        WebResult? r = null;
        yield return Send(request, x => r = x);
        // The callback's last argument has two uses: the error text on failure, and on success the
        // body decoded as UTF-8, or an empty string if returnText is false. The bytes are null on
        // failure.
        if (r == null || !r.Ok) callback(false, null, r?.Error ?? "");
        else callback(true, r.Bytes, returnText ? Encoding.UTF8.GetString(r.Bytes) : "");
    }

    private HttpRequestMessage ListingRequest(string bucketName) =>
        Signed(AwsHosts.Bucket(bucketName, regionForS3), "GET", "s3", regionForS3, RestRequests.ObjectReadHeaders(sessionToken), AWS4Signer.EmptyBodySha256, null);

    public void ListS3Object(string bucketName, string prefix, Action<bool, string> callback) => StartCoroutine(ListS3Object1(bucketName, prefix, callback));

    public IEnumerator ListS3Object1(string bucketName, string prefix, Action<bool, string> callback)
    {
        yield return Prepare();
        yield return ListObjCoroutine(ListingRequest(bucketName), callback);
    }

    public IEnumerator ListObjCoroutine(HttpRequestMessage request, Action<bool, string> callback)
    {
        WebResult? r = null;
        yield return Send(request, x => r = x);
        // A failure passes on just false and an empty string; the error text from the result is
        // dropped.
        if (r == null || !r.Ok) callback(false, "");
        else callback(true, r.Text);
    }

    public void ListS3Object_Main(string bucketName, string prefix, Action<bool, string> callback) => StartCoroutine(ListS3Object_Main1(bucketName, prefix, callback));

    public IEnumerator ListS3Object_Main1(string bucketName, string prefix, Action<bool, string> callback)
    {
        yield return Prepare();
        var uri = AwsHosts.Bucket(bucketName, regionForS3);
        var headers = RestRequests.ObjectReadHeaders(sessionToken);
        // Added last because the signature is computed over the headers already in the map; a
        // header added or changed after this would not be covered by it.
        headers["Authorization"] = AWS4Signer.ComputeSignature(uri, "GET", "s3", regionForS3, headers, "", AWS4Signer.EmptyBodySha256, AWSAccessKey ?? "", AWSSecretKey ?? "");
        HttpHelpers.InvokeHttpRequest(uri, "GET", headers, null, (ok, response) =>
        {
            var body = ReadResponseBody(response);
            // The text of an error response is not handed on: the caller gets false and an empty
            // string.
            callback(ok, ok ? body : "");
        });
    }

    public void PutS3Object(string bucketName, string objectKey, string content, Action<bool, HttpResponseMessage?> callback) =>
        StartCoroutine(PutS3Object1(bucketName, objectKey, content, callback));

    public IEnumerator PutS3Object1(string bucketName, string objectKey, string content, Action<bool, HttpResponseMessage?> callback)
    {
        yield return Prepare();
        var uri = AwsHosts.Object(bucketName, objectKey, regionForS3);
        var headers = RestRequests.ObjectWriteHeaders(content, sessionToken);
        // The hash must be taken from the same content that is sent below, since S3 checks the
        // body against the signed hash.
        headers["Authorization"] = AWS4Signer.ComputeSignature(uri, "PUT", "s3", regionForS3, headers, "", RestRequests.BodyHash(content), AWSAccessKey ?? "", AWSSecretKey ?? "");
        HttpHelpers.InvokeHttpRequest(uri, "PUT", headers, content, callback);
    }

    public void PutS3ObjectChunked(string bucketName, string objectKey, string content, Action<bool, HttpResponseMessage?> callback) =>
        StartCoroutine(PutS3ObjectChunked1(bucketName, objectKey, content, callback));

    public IEnumerator PutS3ObjectChunked1(string bucketName, string objectKey, string content, Action<bool, HttpResponseMessage?> callback)
    {
        yield return Prepare();
        // The length used from here on is that of the UTF-8 bytes, which can exceed the number of
        // characters.
        var payload = Encoding.UTF8.GetBytes(Make65KPayload(content));
        var uri = AwsHosts.Object(bucketName, objectKey, regionForS3);
        var headers = RestRequests.ChunkedWriteHeaders(payload.Length, ChunkSize, sessionToken);
        // The body hash is replaced by the streaming marker, as the chunks carry their own
        // signatures. The signature made here is the seed of that chain, and its signing time has
        // to be reused for the chunks.
        var seed = AWS4Signer.SignHeaders(uri, "PUT", "s3", regionForS3, headers, "", AWS4Signer.StreamingPayload, AWSAccessKey ?? "", AWSSecretKey ?? "");
        headers["Authorization"] = seed.Authorization;
        var request = HttpHelpers.ConstructWebRequest(uri, "PUT", headers);
        HttpHelpers.SetBody(request, ChunkedBody(payload, seed.Signature, seed.SigningTime, regionForS3, AWSSecretKey ?? ""));
        HttpHelpers.CheckResponse(request, callback);
    }

    /// <summary>The payload as signed 64 KiB chunks and the closing empty chunk.</summary>
    public static byte[] ChunkedBody(byte[] payload, string seedSignature, DateTime signingTime, string region, string secretKey)
    {
        var body = new MemoryStream();
        var previous = seedSignature;
        // The last chunk may be shorter: 150000 bytes give chunks of 65536, 65536 and 18928, then
        // the empty one. An empty payload skips the loop and yields just the closing chunk, signed
        // from the seed.
        for (int at = 0; at < payload.Length; at += ChunkSize)
        {
            var (chunk, signature) = AWS4Signer.ConstructSignedChunk(payload.AsSpan(at, Math.Min(ChunkSize, payload.Length - at)), previous, signingTime, region, "s3", secretKey);
            body.Write(chunk);
            // Each signature feeds the next chunk's, so the chunks must be built and written in
            // order; swapping or dropping one breaks the chain.
            previous = signature;
        }
        // The empty chunk marks the end of the stream and is signed from the last data chunk's
        // signature.
        body.Write(AWS4Signer.ConstructSignedChunk(ReadOnlySpan<byte>.Empty, previous, signingTime, region, "s3", secretKey).Chunk);
        return body.ToArray();
    }

    public static string Make65KPayload(string content) => RestRequests.Make65KPayload(content);

    public void PresignedUrl(string bucketName, string objectKey) => StartCoroutine(PresignedUrl1(bucketName, objectKey));

    public IEnumerator PresignedUrl1(string bucketName, string objectKey)
    {
        yield return Prepare();
        var uri = AwsHosts.Object(bucketName, objectKey, regionForS3);
        // Two days come to 172800 seconds. This text is both signed and placed in the URL, so the
        // two uses must match exactly.
        var query = "X-Amz-Expires=" + HttpHelpers.UrlEncode(((int)TimeSpan.FromDays(2).TotalSeconds).ToString(CultureInfo.InvariantCulture));
        var signed = AWS4Signer.ComputeQuerySignature(uri, "GET", "s3", regionForS3, query, AWSAccessKey ?? "", AWSSecretKey ?? "", sessionToken);
        // Set when the coroutine gets this far, so right after PresignedUrl returns the field may
        // still hold the earlier value.
        LastPresignedUrl = uri.AbsoluteUri + "?" + query + "&" + signed;
    }
}
