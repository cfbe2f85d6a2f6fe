/*
 * Checks how CognitoCredentials shares, keeps and renews temporary keys, using a small HTTP
 * identity service inside the test process. The service counts its calls and numbers the keys it
 * hands out, so a test can tell from AK1 or AK2 whether keys were reused or fetched again. Time is
 * under the test's control through two clocks, one read by the credentials and one by the service
 * when it sets an expiry. Both must move together before new keys are requested.
 */
using System.Net;
using System.Net.Sockets;
using Tolvane.Cloud;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>The identity's temporary keys are asked for once and kept until shortly before they expire.</summary>
[Collection("CloudStatics")]
public sealed class CognitoKeysTests
{
    /// <summary>An identity service that answers both calls, slowly, with keys valid for 90 s (as moto's are).</summary>
    private sealed class Identity : IDisposable
    {
        private readonly HttpListener listener = new();
        public readonly Uri Endpoint;
        /// <summary>
        /// Plain fields rather than properties, because Interlocked.Increment needs a reference to
        /// them; requests are handled on several threads at once.
        /// </summary>
        public int GetId, GetCredentials;
        public DateTime Now = DateTime.UtcNow;

        public Identity()
        {
            int port;
            // HttpListener cannot pick a port itself, so a socket bound to port 0 gets a free one
            // from the system and releases it before the listener starts.
            using (var s = new TcpListener(IPAddress.Loopback, 0)) { s.Start(); port = ((IPEndPoint)s.LocalEndpoint).Port; s.Stop(); }
            Endpoint = new Uri($"http://127.0.0.1:{port}/");
            // any Host: the client names the public identity host
            listener.Prefixes.Add($"http://*:{port}/");
            listener.Start();
            _ = Task.Run(Serve);
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // Closing the listener makes the pending wait throw, which is how the loop ends on
                // Dispose.
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                // Each request runs on its own task, so a slow answer does not hold up the next
                // and overlapping calls are really seen as such.
                _ = Task.Run(async () =>
                {
                    var target = ctx.Request.Headers["X-Amz-Target"] ?? "";
                    // Keeps the first request open long enough for the other callers to arrive;
                    // without the delay, missing sharing could go unnoticed.
                    await Task.Delay(100);
                    string body;
                    if (target.EndsWith(".GetId")) { Interlocked.Increment(ref GetId); body = """{"IdentityId":"us-west-2:keys-test"}"""; }
                    else
                    {
                        Interlocked.Increment(ref GetCredentials);
                        // The expiry is sent as seconds since the Unix epoch, 90 seconds after the
                        // service's own clock.
                        var expires = (Now.AddSeconds(90) - DateTime.UnixEpoch).TotalSeconds;
                        body = new System.Text.Json.Nodes.JsonObject
                        {
                            ["IdentityId"] = "us-west-2:keys-test",
                            ["Credentials"] = new System.Text.Json.Nodes.JsonObject
                            {
                                ["AccessKeyId"] = "AK" + GetCredentials, ["SecretKey"] = "s", ["SessionToken"] = "t", ["Expiration"] = expires,
                            },
                        }.ToJsonString();
                    }
                    var bytes = System.Text.Encoding.UTF8.GetBytes(body);
                    ctx.Response.ContentType = "application/x-amz-json-1.1";
                    await ctx.Response.OutputStream.WriteAsync(bytes);
                    ctx.Response.Close();
                });
            }
        }

        public void Dispose() => listener.Close();
    }

    [Fact]
    public void Calls_at_the_same_time_share_one_identity_and_one_set_of_keys_kept_until_shortly_before_expiry()
    {
        using var game = TestGame.Fresh();
        using var identity = new Identity();
        var clock = identity.Now;
        // The lambda captures the variable, not its value, so each later assignment to clock moves
        // the time the credentials see.
        CognitoCredentials.UtcNow = () => clock;
        try
        {
            var creds = new CognitoCredentials("us-west-2:pool", "us-west-2", new CognitoIdentityClient(new HttpClient(), identity.Endpoint, "us-west-2"));
            var first = Task.WhenAll(Enumerable.Range(0, 12).Select(_ => creds.GetCredentialsAsync())).GetAwaiter().GetResult();
            Assert.All(first, k => Assert.Equal("AK1", k.AccessKey));
            Assert.Equal((1, 1), (identity.GetId, identity.GetCredentials));

            clock = clock.AddSeconds(70);                  // 20 s left of 90: still kept
            Assert.Equal("AK1", creds.GetCredentialsAsync().GetAwaiter().GetResult().AccessKey);
            // A sixth of 90 seconds is 15, so keys with 20 seconds left are kept and keys with 14
            // left are replaced.
            Assert.Equal(1, identity.GetCredentials);

            clock = clock.AddSeconds(6);                   // 14 s left: replaced, the identity kept
            // Without this the service would date the new keys from the old time, and they too
            // would have just 14 seconds left.
            identity.Now = clock;
            Assert.Equal("AK2", creds.GetCredentialsAsync().GetAwaiter().GetResult().AccessKey);
            Assert.Equal((1, 2), (identity.GetId, identity.GetCredentials));
        }
        finally { CognitoCredentials.UtcNow = () => DateTime.UtcNow; }
    }

    /// <summary>
    /// A sixth of 3600 is 600, which the cap cuts to 300; 90 gives 15, and a lifetime of zero gives
    /// no margin.
    /// </summary>
    [Theory]
    [InlineData(3600, 300)]
    [InlineData(90, 15)]
    [InlineData(0, 0)]
    public void Keys_are_replaced_a_sixth_of_their_life_before_expiry_and_at_most_five_minutes_before(int lifetime, int margin) =>
        Assert.Equal(TimeSpan.FromSeconds(margin), CognitoCredentials.RefreshMargin(TimeSpan.FromSeconds(lifetime)));
}
