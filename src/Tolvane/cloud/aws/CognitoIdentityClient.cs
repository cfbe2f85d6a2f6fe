/*
 * Asks the Cognito Identity service of one region for an identity id and for that identity's
 * temporary AWS keys. Both requests go through one private helper, which posts a JSON body, names
 * the operation in a header and hands back the parsed reply or throws. GetId comes first for a new
 * player, because the id it returns is what GetCredentialsForIdentity takes. Nothing is remembered
 * between calls, so CognitoCredentials does the caching and the sharing of calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tolvane.Cloud;

/// <summary>
/// The two Cognito Identity calls the game needs (GetId, GetCredentialsForIdentity), unsigned JSON 1.1 POSTs to
/// the identity endpoint of a region, or to the configured local endpoint.
/// </summary>
public sealed class CognitoIdentityClient
{
    private readonly HttpClient http;
    private readonly Uri endpoint;
    /// <summary>
    /// Kept apart from the endpoint because requests may be redirected to a local address while the
    /// Host header still names the region's own host.
    /// </summary>
    private readonly string host;

    /// <summary>Calls <paramref name="endpoint"/>, naming the region's identity host in the Host header.</summary>
    public CognitoIdentityClient(HttpClient http, Uri endpoint, string region)
    {
        this.http = http;
        this.endpoint = endpoint;
        host = AwsHosts.Cognito(region).Host;
    }

    public static CognitoIdentityClient For(string region, CloudSettings settings) =>
        new(AWSSignatureV4_S3_Sample.Util.HttpHelpers.Client, settings.Redirect(AwsHosts.Cognito(region)), region);

    private async Task<JsonNode> Call(string operation, JsonObject body, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint);
        request.Headers.Host = host;
        // Both operations post to the same address, so this header is what tells the service which
        // one is meant.
        request.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body.ToJsonString()));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-amz-json-1.1");
        request.Content = content;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        // The 60 s cover sending and reading the body together. The linked source also obeys the
        // caller's token, and either one ends the call with an OperationCanceledException, not a
        // CognitoException.
        cts.CancelAfter(TimeSpan.FromSeconds(60));
        using var response = await http.SendAsync(request, cts.Token).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new CognitoException($"{operation} answered {(int)response.StatusCode} {ErrorType(text)}");
        // Parse returns null only for the JSON literal null. An empty or malformed body throws
        // JsonException instead.
        return JsonNode.Parse(text) ?? throw new CognitoException(operation + " answered nothing");
    }

    /// <summary>
    /// Gives the service's own error name for the message, or "" when the body is not JSON or has
    /// no such field, so the HTTP status is still reported.
    /// </summary>
    private static string ErrorType(string text)
    {
        try { return JsonNode.Parse(text)?["__type"]?.GetValue<string>() ?? ""; }
        catch (JsonException) { return ""; }
    }

    public async Task<string> GetId(string identityPoolId, CancellationToken ct = default)
    {
        var reply = await Call("GetId", new JsonObject { ["IdentityPoolId"] = identityPoolId }, ct).ConfigureAwait(false);
        return reply["IdentityId"]?.GetValue<string>() is { Length: > 0 } id ? id : throw new CognitoException("GetId answered no IdentityId");
    }

    /// <summary>Temporary credentials of an identity: access key, secret, session token and expiry.</summary>
    public async Task<(string AccessKeyId, string SecretKey, string SessionToken, DateTime Expiration)> GetCredentialsForIdentity(string identityId, CancellationToken ct = default)
    {
        var reply = await Call("GetCredentialsForIdentity", new JsonObject { ["IdentityId"] = identityId }, ct).ConfigureAwait(false);
        var c = reply["Credentials"] ?? throw new CognitoException("GetCredentialsForIdentity answered no Credentials");
        // A numeric expiry is read as seconds since 1970 in UTC, fractions included: 90 gives
        // 00:01:30 on 1 January 1970. Without a number the keys are taken to last 50 minutes from
        // now.
        var expiration = c["Expiration"] is JsonValue v && v.TryGetValue<double>(out var secs)
            ? DateTime.UnixEpoch.AddSeconds(secs)
            : DateTime.UtcNow.AddMinutes(50);
        return ((string?)c["AccessKeyId"] ?? "", (string?)c["SecretKey"] ?? "", (string?)c["SessionToken"] ?? "", expiration);
    }
}

/// <summary>An identity call that failed (refused, malformed answer).</summary>
public sealed class CognitoException : Exception
{
    public CognitoException(string message) : base(message) { }
}
