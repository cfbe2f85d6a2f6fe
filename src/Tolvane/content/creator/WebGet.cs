/*
 * Starts a download on a pool thread as soon as the object is constructed and publishes the
 * outcome through the world's queue. The task gathers flags, error text and body in locals; one
 * posted callback copies them to the properties. Until IsDone is true the properties hold their
 * defaults, so read them only after it.
 */
using Tolvane.Engine;

namespace Tolvane.Content;

/// <summary>
/// A plain HTTP GET for the test tools, answered on the main loop: wait on it with
/// <c>yield return new WaitUntil(() =&gt; get.IsDone)</c>. Never holds the main loop.
/// </summary>
public sealed class WebGet
{
    private static readonly HttpClient client = new() { Timeout = TimeSpan.FromSeconds(30) };
    /// <summary>Largest answer read (a picture, a table, a sound).</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    public bool IsDone { get; private set; }
    public bool isNetworkError { get; private set; }
    public bool isHttpError { get; private set; }
    public string error { get; private set; } = "";
    public byte[] data { get; private set; } = Array.Empty<byte>();
    public string text => System.Text.Encoding.UTF8.GetString(data);
    public string Url { get; }

    public WebGet(string url)
    {
        Url = url;
        // Taken before the task starts, so the answer goes to the world current at construction.
        var world = World.Current;
        _ = Task.Run(async () =>
        {
            bool network = false, http = false;
            string err = "";
            byte[] body = Array.Empty<byte>();
            try
            {
                // Returns once the headers are in, so a refused status or an oversized declared
                // length ends the request before the body is read.
                using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) { http = true; err = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase; }
                else if (response.Content.Headers.ContentLength > MaxBytes) { network = true; err = "answer too large"; }
                else
                {
                    using var s = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
                    using var m = new MemoryStream();
                    var chunk = new byte[81920];
                    int n;
                    while ((n = await s.ReadAsync(chunk).ConfigureAwait(false)) > 0)
                    {
                        // Counts the bytes really received, since a missing Content-Length
                        // compares as false above and passes that check.
                        if (m.Length + n > MaxBytes) { network = true; err = "answer too large"; break; }
                        m.Write(chunk, 0, n);
                    }
                    // After an overrun the body stays empty, so a partial answer is not handed
                    // out.
                    if (!network) body = m.ToArray();
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or IOException)
            {
                network = true;
                err = e.Message;
            }
            world.Post(() =>
            {
                isNetworkError = network;
                isHttpError = http;
                error = err;
                data = body;
                // Set last, in the same callback as the results it announces.
                IsDone = true;
            });
        });
    }
}
