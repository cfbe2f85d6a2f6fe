/*
 * Runs HttpHelpers.InvokeHttpRequest against a one-request HttpListener on the loopback address,
 * and against a port where no server is expected. The call blocks, so the callback has filled the
 * captured locals by the time the asserts read them. The server answers from a background task,
 * because the test thread is held inside the request.
 */
using System.Net;
using System.Net.Sockets;
using AWSSignatureV4_S3_Sample.Util;
using Tolvane.Engine;

namespace Tolvane.Tests.Cloud;

/// <summary>The blocking transport against a small local server: only 200 is success, an empty body is not sent.</summary>
public sealed class TransportTests
{
    [Theory]
    [InlineData(200, true)]
    [InlineData(204, false)]
    [InlineData(403, false)]
    public void Only_status_200_is_success_and_the_response_is_readable_in_the_callback(int status, bool success)
    {
        int port;
        // Port 0 makes the system choose a free port. HttpListener needs a fixed number in its
        // prefix, so the probe is closed before the number is reused.
        using (var s = new TcpListener(IPAddress.Loopback, 0)) { s.Start(); port = ((IPEndPoint)s.LocalEndpoint).Port; s.Stop(); }
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        long bodyLength = -1;
        var serving = Task.Run(() =>
        {
            var ctx = server.GetContext();
            bodyLength = ctx.Request.ContentLength64;
            ctx.Response.StatusCode = status;
            // A 204 response may not carry a body, so only the other statuses write one.
            if (status != 204) using (var w = new StreamWriter(ctx.Response.OutputStream)) w.Write("answer");
            ctx.Response.Close();
        });
        bool? ok = null;
        string body = "x";
        HttpHelpers.InvokeHttpRequest(new Uri($"http://127.0.0.1:{port}/obj"), "PUT", new Dictionary<string, string> { ["content-type"] = "text/plain" }, "",
            (s, response) => { ok = s; body = Tolvane.Cloud.AwsRest.ReadResponseBody(response); });
        serving.Wait(5000);
        Assert.Equal(success, ok);
        Assert.Equal(status == 204 ? "" : "answer", body);
        Assert.True(bodyLength <= 0, "an empty body is not written");
        if (!success) Assert.Contains(Log.Recent, l => l.Contains("-- HTTP call failed, status code: "));
    }

    [Fact]
    public void No_server_reports_failure_without_a_response()
    {
        bool? ok = null;
        // The flag stays null if the callback never runs, and Assert.False rejects null too.
        HttpHelpers.InvokeHttpRequest(new Uri("http://127.0.0.1:9/"), "GET", new Dictionary<string, string>(), null, (s, r) => ok = s && r != null);
        Assert.False(ok);
        Assert.Contains(Log.Recent, l => l.Contains("-- HTTP call failed with exception "));
    }
}
