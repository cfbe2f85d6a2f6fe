using System.Globalization;
using System.Net;
using System.Text;
using Tolvane.Engine;

namespace AWSSignatureV4_S3_Sample.Util;

/// <summary>
/// The blocking HTTP transport of the signed REST client, and its URL encoding. A request is built from a header
/// map in map order; "host", "content-length" and "content-type" (any case) become the request's own properties.
/// </summary>
public static class HttpHelpers
{
    private const string Unreserved = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789-_.~";
    private const int BlockSize = 8192;

    /// <summary>Where requests really go: the named URI, or a local endpoint standing for it (the Host header keeps the named host).</summary>
    public static Func<Uri, Uri> Redirect { get; set; } = uri => uri;

    /// <summary>The longest a blocking request may hold the main loop.</summary>
    public static TimeSpan BlockingTimeout { get; set; } = TimeSpan.FromSeconds(30);

    // made with the first request (a class of its own): a game that never sends one never loads the HTTP stack
    private static class Shared
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    /// <summary>The shared client of both ways of sending.</summary>
    public static HttpClient Client => Shared.Client;

    /// <summary>Sends the request, writing a non-empty body in 8192-byte blocks, and calls back before returning.</summary>
    public static void InvokeHttpRequest(Uri endpointUri, string httpMethod, IDictionary<string, string> headers, string? requestBody,
        Action<bool, HttpResponseMessage?> callback)
    {
        var request = ConstructWebRequest(endpointUri, httpMethod, headers);
        if (!string.IsNullOrEmpty(requestBody))
        {
            var bytes = Encoding.UTF8.GetBytes(requestBody);
            var stream = new MemoryStream(bytes.Length);
            for (int at = 0; at < bytes.Length; at += BlockSize) stream.Write(bytes, at, Math.Min(BlockSize, bytes.Length - at));
            SetBody(request, stream.ToArray());
        }
        CheckResponse(request, callback);
    }

    /// <summary>Puts bytes in as the body, keeping the length and type the header map gave.</summary>
    public static void SetBody(HttpRequestMessage request, byte[] body)
    {
        var old = request.Content;
        var content = new ByteArrayContent(body);
        if (old != null)
            foreach (var h in old.Headers) content.Headers.TryAddWithoutValidation(h.Key, h.Value);
        request.Content = content;
    }

    /// <summary>A request to the (redirected) URI with every header of the map, in map order.</summary>
    public static HttpRequestMessage ConstructWebRequest(Uri endpointUri, string httpMethod, IDictionary<string, string> headers)
    {
        var request = new HttpRequestMessage(new HttpMethod(httpMethod), Redirect(endpointUri));
        foreach (var (name, value) in headers)
        {
            if (name.Equals("host", StringComparison.OrdinalIgnoreCase)) request.Headers.Host = value;
            else if (name.Equals("content-length", StringComparison.OrdinalIgnoreCase))
                Content(request).Headers.ContentLength = long.Parse(value, CultureInfo.InvariantCulture);
            else if (name.Equals("content-type", StringComparison.OrdinalIgnoreCase))
            {
                var c = Content(request);
                c.Headers.Remove("Content-Type");
                c.Headers.TryAddWithoutValidation("Content-Type", value);
            }
            else if (!request.Headers.TryAddWithoutValidation(name, value))
                Content(request).Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    private static HttpContent Content(HttpRequestMessage request) => request.Content ??= new ByteArrayContent(Array.Empty<byte>());

    /// <summary>
    /// Sends and waits. Status 200 calls back (true, response); any other status (false, response) and logs it;
    /// no response at all (false, none). The response is closed after the callback.
    /// </summary>
    public static void CheckResponse(HttpRequestMessage request, Action<bool, HttpResponseMessage?> callback)
    {
        HttpResponseMessage response;
        try
        {
            using var cts = new CancellationTokenSource(BlockingTimeout);
            response = Client.Send(request, HttpCompletionOption.ResponseContentRead, cts.Token);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            Log.Error("\n-- HTTP call failed with exception " + e.Message);
            callback(false, null);
            return;
        }
        using (response)
        {
            if (response.StatusCode == HttpStatusCode.OK) callback(true, response);
            else
            {
                callback(false, response);
                Log.Error("\n-- HTTP call failed, status code: " + response.StatusCode);
            }
        }
    }

    /// <summary>RFC 3986 encoding of the UTF-8 bytes; with <paramref name="isPath"/> "/" and ":" stay too.</summary>
    public static string UrlEncode(string data, bool isPath = false)
    {
        var sb = new StringBuilder(data.Length * 2);
        foreach (var b in Encoding.UTF8.GetBytes(data))
        {
            char c = (char)b;
            if (b < 128 && (Unreserved.IndexOf(c) >= 0 || (isPath && (c == '/' || c == ':')))) sb.Append(c);
            else sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
