/*
 * Keeps the temporary cloud credentials and sends signed requests with them. An operation runs
 * Prepare, which calls SetUpEnvironment when no environment or session token is set; that picks
 * the identity pool, regions and base address, then fetches a token over HTTP. Signed turns
 * headers and body into a signed request, and Send runs it on a background task while the routine
 * waits. When a reply shows refused credentials, Send clears them, and the empty session token
 * makes the next Prepare fetch again. Credentials, regions and base address are fields shared by
 * all operations, so one environment is in force at a time.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using AWSSignatureV4_S3_Sample.Util;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Cloud;

/// <summary>
/// The signed REST route to the cloud: temporary credentials from the web API's token service, every request
/// signed here. Follows its own environment flag <see cref="isLiveEnvironment"/>. Credentials live in memory only
/// and are never logged.
/// </summary>
public sealed partial class AwsRest : Singleton<AwsRest>
{
    /// <summary>
    /// NotDefined marks that no environment has been chosen yet; Prepare tests for it and starts
    /// the set-up.
    /// </summary>
    public enum Database { NotDefined = 0, Test = 1, Live = 2 }

    public string? AWSAccessKey;
    public string? AWSSecretKey;
    public string sessionToken = "";
    public string IdentityPoolId = "";
    /// <summary>
    /// These hold the regions in force. SetUpEnvironment overwrites them, with IdentityPoolId, from
    /// the Test or Live fields below, so a lasting change belongs in those.
    /// </summary>
    public string regionForCognito = "us-west-2", regionForDB = "us-west-2", regionForS3 = "us-west-2";
    public string IdentityPoolIdTest = "", regionForCognitoTest = "ap-southeast-2", regionForDBTest = "ap-southeast-2", regionForS3Test = "ap-southeast-2";
    public string IdentityPoolIdLive = "", regionForCognitoLive = "us-west-2", regionForDBLive = "us-west-2", regionForS3Live = "us-west-2";
    public Database DB = Database.NotDefined;
    public bool isLiveEnvironment = true;
    /// <summary>
    /// Seconds allowed for one request, covering both the wait for the reply and the reading of its
    /// body.
    /// </summary>
    public int timeOut = 300;
    public string NEWFBDatabaseURL = "";

    private CloudSettings settings = new();

    protected override void Awake()
    {
        base.Awake();
        settings = CloudSettings.Current;
        IdentityPoolIdLive = settings.LiveIdentityPool;
        IdentityPoolIdTest = settings.TestIdentityPool;
        // The one configured region serves identity, tables and storage alike, and replaces the
        // initial values of these fields. DB stays NotDefined here, so the first operation still
        // goes through SetUpEnvironment.
        regionForCognitoLive = regionForDBLive = regionForS3Live = settings.Region;
        regionForCognitoTest = regionForDBTest = regionForS3Test = settings.TestRegion;
        NEWFBDatabaseURL = BaseUrl(true);
        HttpHelpers.Redirect = settings.Redirect;
    }

    /// <summary>
    /// Each enabling returns the flag to live, so a choice of the test environment has to be made
    /// after this has run.
    /// </summary>
    protected override void OnEnable() => isLiveEnvironment = true;

    private string BaseUrl(bool live) => CloudSettings.HttpBase(settings.WebApiHost) + (live ? "/zuzoror/bwapi/" : "/rovuded2/bwapi/");

    // ---- set-up and token ----

    public IEnumerator SetUpEnvironment(bool live)
    {
        if (live)
        {
            DB = Database.Live;
            (IdentityPoolId, regionForCognito, regionForDB, regionForS3) = (IdentityPoolIdLive, regionForCognitoLive, regionForDBLive, regionForS3Live);
        }
        else
        {
            DB = Database.Test;
            (IdentityPoolId, regionForCognito, regionForDB, regionForS3) = (IdentityPoolIdTest, regionForCognitoTest, regionForDBTest, regionForS3Test);
        }
        // The address must be switched before the token is fetched, since both the time request
        // and the token request are built on it.
        NEWFBDatabaseURL = BaseUrl(live);
        yield return StartCoroutine(FatchToken());
    }

    /// <summary>The common set-up: the environment and credentials, when either is missing.</summary>
    private IEnumerator Prepare()
    {
        // The flag is read only when a set-up is due: changing isLiveEnvironment while a token is
        // held has no effect until that token is dropped. A failed fetch is not reported here; the
        // caller goes on, and its own request shows the failure.
        if (DB == Database.NotDefined || string.IsNullOrEmpty(sessionToken))
            yield return StartCoroutine(SetUpEnvironment(isLiveEnvironment));
    }

    public IEnumerator FatchToken()
    {
        string time = "-1";
        yield return StartCoroutine(GetServerTime(t => time = t));
        // The same time text goes into the hash and into the body, so that the service can repeat
        // the calculation. For the time "100" the hash covers the token constant followed by
        // ",100", and key1 is "100".
        var body = TokenRequestBody(Md5Sum(CloudSettings.Current.TokenConstant + "," + time), time);
        var request = new HttpRequestMessage(HttpMethod.Post, NEWFBDatabaseURL + "api_token.php") { Content = Utf8(body, "application/json") };
        WebResult? result = null;
        yield return Send(request, r => result = r);
        if (result == null || !result.Ok) { Log.Warn("AwsRest : token request failed (" + result?.Error + ")"); yield break; }
        if (!ApplyTokenReply(result.Text)) Log.Warn("AwsRest : token request refused");
    }

    /// <summary>The token request: "key2" (the key), "key1" (the server time text as it came), "game".</summary>
    public static string TokenRequestBody(string key, string serverTime) =>
        "{\"key2\":" + JsonSerializer.Serialize(key) + ",\"key1\":" + JsonSerializer.Serialize(serverTime) + ",\"game\":\"Tolv\"}";

    /// <summary>Takes the three credential members of a token reply that has "AccessKeyId"; anything else changes nothing.</summary>
    public bool ApplyTokenReply(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Without "AccessKeyId" the method leaves before any field is written, so an error
            // reply in JSON keeps the earlier credentials.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("AccessKeyId", out _)) return false;
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                // A string is unescaped and any other kind is taken as its JSON text. Both are new
                // strings, so they outlive the document disposed at the end of the block.
                var v = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString() ?? "" : m.Value.GetRawText();
                if (m.Name == "AccessKeyId") AWSAccessKey = v;
                else if (m.Name == "SecretKey") AWSSecretKey = v;
                else if (m.Name == "SessionToken") sessionToken = v;
            }
            return true;
        }
        catch (JsonException) { return false; }
    }

    public IEnumerator GetServerTime(Action<string> callback)
    {
        WebResult? result = null;
        yield return Send(new HttpRequestMessage(HttpMethod.Get, NEWFBDatabaseURL + "api_t.php"), r => result = r);
        // The callback runs on failure too, with "-1" in place of a time, so a caller waiting for
        // a value gets one.
        callback(result is { Ok: true } ? result.Text : "-1");
    }

    public static string Md5Sum(string text)
    {
        var sb = new StringBuilder(32);
        // Two digits per byte keep leading zeros: 10 becomes "0a", and the sixteen bytes give 32
        // characters.
        foreach (var b in MD5.HashData(Encoding.UTF8.GetBytes(text))) sb.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return sb.ToString().PadLeft(32, '0');
    }

    // ---- identity ----

    public void GetCognito(Action<bool, string> callback) => StartCoroutine(GetCognito1(callback));

    public IEnumerator GetCognito1(Action<bool, string> callback)
    {
        yield return Prepare();
        var body = RestRequests.IdentityBody(IdentityPoolId);
        var uri = AwsHosts.Cognito(regionForCognito);
        var request = Signed(uri, "POST", "cognito-identity", regionForCognito, RestRequests.IdentityHeaders(sessionToken), RestRequests.BodyHash(body), body);
        bool ok = false;
        string text = "";
        // The result is carried out in two locals because C# allows no yield return inside a try
        // block that has a catch; the parsing therefore follows in a separate step.
        yield return CognitoCoroutine(request, (s, t) => { ok = s; text = t; });
        if (!ok) { callback(false, ""); yield break; }
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Success here means that the service accepted the request. The identity is "" when
            // the reply has no such member at its top level, so receivers should test the text
            // too.
            callback(true, doc.RootElement.TryGetProperty("IdentityId", out var id) ? id.GetString() ?? "" : "");
        }
        catch (JsonException) { callback(true, ""); }
    }

    public IEnumerator CognitoCoroutine(HttpRequestMessage request, Action<bool, string> callback)
    {
        WebResult? r = null;
        yield return Send(request, x => r = x);
        if (r == null || !r.Ok) callback(false, r?.Error ?? "");
        else if (r.Text.Contains("IdentityId", StringComparison.Ordinal)) callback(true, r.Text);
        else callback(false, "");
    }

    // ---- sending ----

    /// <summary>Builds and signs a request (header form) with the credentials in force.</summary>
    private HttpRequestMessage Signed(Uri uri, string method, string service, string region, Dictionary<string, string> headers, string payloadHash, string? body)
    {
        // Signing adds the date and host to this same dictionary, so the request must be built
        // afterwards to send them. The right side is evaluated before the entry is stored, which
        // keeps "Authorization" out of its own signature; pass a fresh dictionary for each
        // request.
        headers["Authorization"] = AWS4Signer.ComputeSignature(uri, method, service, region, headers, "", payloadHash, AWSAccessKey ?? "", AWSSecretKey ?? "");
        var request = HttpHelpers.ConstructWebRequest(uri, method, headers);
        // The bytes must be the UTF-8 form of the text that was hashed, or the payload hash would
        // not match.
        if (!string.IsNullOrEmpty(body)) HttpHelpers.SetBody(request, Encoding.UTF8.GetBytes(body));
        return request;
    }

    private static ByteArrayContent Utf8(string body, string type)
    {
        var c = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the type is sent exactly as given, with no charset
        // appended.
        c.Headers.TryAddWithoutValidation("Content-Type", type);
        return c;
    }

    /// <summary>One answer of the asynchronous way of sending.</summary>
    public sealed class WebResult
    {
        public bool Ok;
        public int Status;
        public byte[] Bytes = Array.Empty<byte>();
        /// <summary>
        /// Decodes the bytes again at each read, so keep the result in a local when it is used
        /// repeatedly.
        /// </summary>
        public string Text => Encoding.UTF8.GetString(Bytes);
        public string Error = "";
    }

    /// <summary>The engine web request: sent in the background and awaited by a routine; failure on a transport error or a status of 400 or more.</summary>
    public IEnumerator Send(HttpRequestMessage request, Action<WebResult> done)
    {
        var task = Task.Run(async () =>
        {
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeOut));
            using var response = await HttpHelpers.Client.SendAsync(request, cts.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, bytes, response.ReasonPhrase ?? "");
        });
        // An exception in the background stays in the task and does not reach the routine. The
        // code after this wait runs in the routine, so the credential fields are changed there and
        // not on the background thread.
        yield return new WaitUntil(() => task.IsCompleted);
        // Send owns the request and disposes it, so a caller cannot send the same one twice.
        request.Dispose();
        var r = new WebResult();
        if (!task.IsCompletedSuccessfully)
        {
            // A cancelled task carries no exception, which is how a passed time limit ends up as
            // "timed out". Status stays 0, since no reply arrived.
            r.Error = task.Exception?.GetBaseException().Message ?? "timed out";
            done(r);
            yield break;
        }
        var (status, bytes, reason) = task.Result;
        r.Status = status;
        r.Bytes = bytes;
        r.Ok = status < 400;
        if (!r.Ok)
        {
            r.Error = "HTTP/1.1 " + status + " " + reason;
            DropRefusedCredentials(status, r.Text);
        }
        done(r);
    }

    /// <summary>
    /// Credentials the service refuses (expired, unknown, wrongly signed) are dropped, so the next operation fetches new ones.
    /// </summary>
    private void DropRefusedCredentials(int status, string body)
    {
        // A 403 counts whatever its body says, while a 400 counts only with one of these error
        // names, because the table service also answers 400 for ordinary mistakes such as a bad
        // expression. Those must not cost a valid token.
        bool refused = status == 403 || (status == 400 && (body.Contains("ExpiredToken", StringComparison.Ordinal)
            || body.Contains("UnrecognizedClient", StringComparison.Ordinal) || body.Contains("InvalidClientTokenId", StringComparison.Ordinal)
            || body.Contains("InvalidSignature", StringComparison.Ordinal)));
        // With the token already gone there is nothing to drop, so several requests refused
        // together give one warning.
        if (!refused || string.IsNullOrEmpty(sessionToken)) return;
        Log.Warn("AwsRest : the service refused the credentials; new ones are fetched for the next request");
        sessionToken = "";
        AWSAccessKey = null;
        AWSSecretKey = null;
    }

    /// <summary>The whole body of a blocking response, "" without one.</summary>
    public static string ReadResponseBody(HttpResponseMessage? response)
    {
        if (response == null) return "";
        using var stream = response.Content.ReadAsStream();
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Gives 0, which is no HTTP status, when there was no response at all.
    /// </summary>
    internal static HttpStatusCode StatusOf(HttpResponseMessage? r) => r?.StatusCode ?? 0;
}
