using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using AWSSignatureV4_S3_Sample.Util;
using Tolvane.Cloud;

namespace Tolvane.Tests.Cloud;

/// <summary>The signer against botocore's reference values, the published streaming example, UrlEncode and the S3 hosts.</summary>
[Collection("CloudStatics")]
public sealed class SignerTests : IDisposable
{
    private const string Ak = "AKIDEXAMPLE", Sk = "wJalrXUtnFEMI/K7MDENG+bPxRfiCYEXAMPLEKEY", Token = "tok/en+ with space";
    private static readonly DateTime At = new(2024, 3, 5, 13, 7, 9, DateTimeKind.Utc);

    public SignerTests() => AWS4Signer.UtcNow = () => At;
    public void Dispose() => AWS4Signer.UtcNow = () => DateTime.UtcNow;

    private sealed record Case(string Name, Uri Uri, string Method, string Service, string Region, Dictionary<string, string> Headers, string Body, string PayloadHash);

    private static IEnumerable<Case> Cases()
    {
        var tableBody = RestRequests.PutItemBody("Tolv_UserProfile", new[] { new Item("UserName", "Zoë \"Q\" \\", "S"), new Item("Coins", "250", "N") });
        yield return new("table", AwsHosts.Dynamo("us-west-2"), "POST", "dynamodb", "us-west-2", RestRequests.TableHeaders("PutItem", tableBody, Token), tableBody, RestRequests.BodyHash(tableBody));
        var idBody = RestRequests.IdentityBody("ap-southeast-2:11111111-2222-3333-4444-555555555555");
        yield return new("identity", AwsHosts.Cognito("ap-southeast-2"), "POST", "cognito-identity", "ap-southeast-2", RestRequests.IdentityHeaders(Token), idBody, RestRequests.BodyHash(idBody));
        yield return new("object read", AwsHosts.Object("media", "videoads/2024/a b+é.mp4", "us-west-2"), "GET", "s3", "us-west-2", RestRequests.ObjectReadHeaders(Token), "", AWS4Signer.EmptyBodySha256);
        yield return new("listing", AwsHosts.Bucket("media", "us-east-1"), "GET", "s3", "us-east-1", RestRequests.ObjectReadHeaders(Token), "", AWS4Signer.EmptyBodySha256);
        yield return new("object write", AwsHosts.Object("media", "notes/x.txt", "us-west-2"), "PUT", "s3", "us-west-2", RestRequests.ObjectWriteHeaders("héllo", Token), "héllo", RestRequests.BodyHash("héllo"));
        yield return new("chunked seed", AwsHosts.Object("media", "big.txt", "us-west-2"), "PUT", "s3", "us-west-2", RestRequests.ChunkedWriteHeaders(67980, 65536, Token), "", AWS4Signer.StreamingPayload);
    }

    [Fact]
    public void Header_form_matches_botocore_for_every_request_kind()
    {
        var cases = Cases().ToList();
        var mine = new List<(string Auth, string Canonical, string ToSign)>();
        var requests = new JsonArray();
        foreach (var c in cases)
        {
            var auth = AWS4Signer.ComputeSignature(c.Uri, c.Method, c.Service, c.Region, c.Headers, "", c.PayloadHash, Ak, Sk);
            mine.Add((auth, AWS4Signer.CanonicalRequest(c.Uri, c.Method, c.Service, "", c.Headers, c.PayloadHash),
                AWS4Signer.StringToSign(At, c.Region, c.Service, AWS4Signer.CanonicalRequest(c.Uri, c.Method, c.Service, "", c.Headers, c.PayloadHash))));
            var headers = new JsonObject();
            foreach (var (k, v) in c.Headers) headers[k] = v;
            requests.Add(new JsonObject
            {
                ["method"] = c.Method, ["url"] = c.Uri.AbsoluteUri, ["service"] = c.Service, ["region"] = c.Region, ["ak"] = Ak, ["sk"] = Sk,
                ["amzdate"] = AWS4Signer.AmzDate(At), ["headers"] = headers, ["body"] = c.Body, ["payload_hash"] = c.PayloadHash,
            });
        }
        var reference = Reference(requests);
        for (int i = 0; i < cases.Count; i++)
        {
            var r = reference[i]!;
            Assert.True((string)r["canonical_request"]! == mine[i].Canonical, $"{cases[i].Name}: canonical request\nbotocore:\n{r["canonical_request"]}\nours:\n{mine[i].Canonical}");
            Assert.Equal((string)r["string_to_sign"]!, mine[i].ToSign);
            Assert.EndsWith("Signature=" + (string)r["signature"]!, mine[i].Auth);
            if (cases[i].Body.Length > 0)
            {
                Assert.Equal((string)r["body_sha256"]!, cases[i].PayloadHash);
                if (cases[i].Headers.TryGetValue("X-Amz-Content-SHA256", out var declared)) Assert.Equal((string)r["body_sha256"]!, declared);
            }
        }
        // the signer added the date and the host it signed
        Assert.Equal("20240305T130709Z", cases[0].Headers["X-Amz-Date"]);
        Assert.Equal("media.s3-us-west-2.amazonaws.com", cases[2].Headers["Host"]);
    }

    [Fact]
    public void Query_form_matches_botocore()
    {
        var uri = AwsHosts.Object("media", "clips/a.mp4", "us-west-2");
        var query = AWS4Signer.ComputeQuerySignature(uri, "GET", "s3", "us-west-2", "X-Amz-Expires=172800", Ak, Sk, Token);
        var reference = Reference(new JsonArray
        {
            new JsonObject
            {
                ["query"] = true, ["method"] = "GET", ["url"] = uri.AbsoluteUri, ["service"] = "s3", ["region"] = "us-west-2",
                ["ak"] = Ak, ["sk"] = Sk, ["token"] = Token, ["amzdate"] = AWS4Signer.AmzDate(At), ["expires"] = 172800,
            },
        });
        string Sig(string q) => q.Split('&').Single(p => p.StartsWith("X-Amz-Signature=")).Split('=')[1];
        Assert.Equal(Sig((string)reference[0]!["query"]!), Sig(query));
    }

    private static JsonArray Reference(JsonArray requests)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, requests.ToJsonString());
            return JsonNode.Parse(CloudTools.RunPython(CloudTools.Fixture("botocore_sign.py"), file))!.AsArray();
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Chunked_upload_reproduces_the_published_streaming_example()
    {
        AWS4Signer.UtcNow = () => new DateTime(2013, 5, 24, 0, 0, 0, DateTimeKind.Utc);
        const string secret = "wJalrXUtnFEMI/K7MDENG/bPxRfiCYEXAMPLEKEY";
        var headers = new Dictionary<string, string>
        {
            ["x-amz-content-sha256"] = AWS4Signer.StreamingPayload,
            ["Content-Encoding"] = "aws-chunked",
            ["x-amz-decoded-content-length"] = "66560",
            ["x-amz-storage-class"] = "REDUCED_REDUNDANCY",
            ["Content-Length"] = AWS4Signer.CalculateChunkedContentLength(66560, 65536).ToString(),
        };
        Assert.Equal("66824", headers["Content-Length"]);
        var seed = AWS4Signer.SignHeaders(new Uri("https://s3.amazonaws.com/examplebucket/chunkObject.txt"), "PUT", "s3", "us-east-1",
            headers, "", AWS4Signer.StreamingPayload, "AKIAIOSFODNN7EXAMPLE", secret);
        Assert.Equal("4f232c4386841ef735655705268965c44a0e4690baa4adea153f7db9fa80a0a9", seed.Signature);

        var payload = Enumerable.Repeat((byte)'a', 65536 + 1024).ToArray();
        var (c1, s1) = AWS4Signer.ConstructSignedChunk(payload.AsSpan(0, 65536), seed.Signature, seed.SigningTime, "us-east-1", "s3", secret);
        var (c2, s2) = AWS4Signer.ConstructSignedChunk(payload.AsSpan(65536), s1, seed.SigningTime, "us-east-1", "s3", secret);
        var (c3, s3) = AWS4Signer.ConstructSignedChunk(ReadOnlySpan<byte>.Empty, s2, seed.SigningTime, "us-east-1", "s3", secret);
        Assert.Equal("ad80c730a21e5b8d04586a2213dd63b9a0e99e0e2307b0ade35a65485a288648", s1);
        Assert.Equal("0055627c9e194cb4542bae2aa5492e3c1575bbb81b612b7d234b86a503ef5497", s2);
        Assert.Equal("b6c6ea8a5354eaf15b3cb7646744f4275b71ea724fed81ceb9323e279d449df9", s3);
        Assert.StartsWith("10000;chunk-signature=" + s1 + "\r\n", Encoding.ASCII.GetString(c1, 0, 100));
        Assert.Equal("0;chunk-signature=" + s3 + "\r\n\r\n", Encoding.ASCII.GetString(c3));
        Assert.Equal(66824, c1.Length + c2.Length + c3.Length);
    }

    [Fact]
    public void Each_request_kind_carries_its_header_set_in_order()
    {
        Assert.Equal(new[] { "X-Amz-Content-SHA256", "content-length", "x-amz-target", "Content-Type", "X-Amz-Security-Token" }, RestRequests.TableHeaders("Query", "{}", "t").Keys);
        Assert.Equal("DynamoDB_20120810.Query", RestRequests.TableHeaders("Query", "{}", "t")["x-amz-target"]);
        Assert.Equal(new[] { "x-amz-target", "Content-Type", "X-Amz-Security-Token" }, RestRequests.IdentityHeaders("t").Keys);
        Assert.Equal(new[] { "X-Amz-Content-SHA256", "content-type", "X-Amz-Security-Token" }, RestRequests.ObjectReadHeaders("t").Keys);
        Assert.Equal(AWS4Signer.EmptyBodySha256, RestRequests.ObjectReadHeaders("t")["X-Amz-Content-SHA256"]);
        Assert.Equal(new[] { "X-Amz-Content-SHA256", "content-length", "content-type", "X-Amz-Security-Token" }, RestRequests.ObjectWriteHeaders("x", "t").Keys);
        var chunked = RestRequests.ChunkedWriteHeaders(67980, 65536, "t");
        Assert.Equal(new[] { "X-Amz-Content-SHA256", "content-encoding", "content-type", "X-Amz-Decoded-Content-Length", "X-Amz-Security-Token", "content-length" }, chunked.Keys);
        Assert.Equal(("aws-chunked", "67980", AWS4Signer.CalculateChunkedContentLength(67980, 65536).ToString()),
            (chunked["content-encoding"], chunked["X-Amz-Decoded-Content-Length"], chunked["content-length"]));
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", RestRequests.BodyHash(""));
    }

    [Fact]
    public void The_transport_applies_host_length_and_type_in_any_case_and_redirects()
    {
        var before = HttpHelpers.Redirect;
        HttpHelpers.Redirect = u => new UriBuilder(u) { Scheme = "http", Host = "127.0.0.1", Port = 4566 }.Uri;
        try
        {
            var request = HttpHelpers.ConstructWebRequest(AwsHosts.Dynamo("us-west-2"), "POST", new Dictionary<string, string>
            {
                ["HOST"] = "dynamodb.us-west-2.amazonaws.com", ["Content-Length"] = "2", ["CONTENT-TYPE"] = "application/x-amz-json-1.0", ["x-amz-target"] = "T",
            });
            Assert.Equal("http://127.0.0.1:4566/", request.RequestUri!.AbsoluteUri);
            Assert.Equal("dynamodb.us-west-2.amazonaws.com", request.Headers.Host);
            Assert.Equal(2, request.Content!.Headers.ContentLength);
            Assert.Equal("application/x-amz-json-1.0", string.Join(",", request.Content.Headers.GetValues("Content-Type")));
            Assert.Equal("T", string.Join(",", request.Headers.GetValues("x-amz-target")));
        }
        finally { HttpHelpers.Redirect = before; }
    }

    [Theory]
    [InlineData("a b/c:d", false, "a%20b%2Fc%3Ad")]
    [InlineData("a b/c:d", true, "a%20b/c:d")]
    [InlineData("é~-_.", false, "%C3%A9~-_.")]
    [InlineData("50%+=&", false, "50%25%2B%3D%26")]
    public void UrlEncode_keeps_only_the_unreserved_set(string text, bool path, string expected) =>
        Assert.Equal(expected, HttpHelpers.UrlEncode(text, path));

    [Theory]
    [InlineData("us-east-1", "media.s3.amazonaws.com")]
    [InlineData("US-EAST-1", "media.s3.amazonaws.com")]
    [InlineData("", "media.s3.amazonaws.com")]
    [InlineData("us-west-2", "media.s3-us-west-2.amazonaws.com")]
    public void S3_host_is_virtual_hosted_with_the_hyphenated_region(string region, string host) =>
        Assert.Equal(host, AwsHosts.S3Host("media", region));

    [Fact]
    public void Content_length_counts_utf8_bytes_and_host_carries_a_non_default_port()
    {
        Assert.Equal("6", RestRequests.ContentLength("héllo"));
        Assert.Equal("127.0.0.1:4566", AWS4Signer.HostHeader(new Uri("http://127.0.0.1:4566/")));
        Assert.Equal("dynamodb.us-west-2.amazonaws.com", AWS4Signer.HostHeader(AwsHosts.Dynamo("us-west-2")));
    }

    [Fact]
    public void Header_form_equals_the_string_steps_for_awkward_headers_paths_and_queries()
    {
        var cases = Cases().Append(new Case("awkward", new Uri("https://example.com/a b/ü~x"), "PUT", "s3", "eu-central-1", new()
        {
            ["X-Custom-Upper"] = "  two  spaces   inside ",
            ["x-amz-meta-name"] = "Zoë",
            ["Content-Type"] = "text/plain",
        }, "", AWS4Signer.UnsignedPayload));
        foreach (var c in cases)
        {
            foreach (var query in new[] { "", "b=2&a=1&a=0" })
            {
                var headers = new Dictionary<string, string>(c.Headers);
                var auth = AWS4Signer.ComputeSignature(c.Uri, c.Method, c.Service, c.Region, headers, query, c.PayloadHash, Ak, Sk);
                var canonical = AWS4Signer.CanonicalRequest(c.Uri, c.Method, c.Service, query, headers, c.PayloadHash);
                var toSign = AWS4Signer.StringToSign(At, c.Region, c.Service, canonical);
                var key = AWS4Signer.SigningKey(Sk, AWS4Signer.DateStamp(At), c.Region, c.Service);
                var signature = AWS4Signer.Hex(System.Security.Cryptography.HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(toSign)));
                var expected = AWS4Signer.Algorithm + " Credential=" + Ak + "/" + AWS4Signer.Scope(At, c.Region, c.Service) +
                               ", SignedHeaders=" + AWS4Signer.CanonicalHeaders(headers).Signed + ", Signature=" + signature;
                Assert.True(expected == auth, $"{c.Name} {query}:\n{expected}\n{auth}");
            }
        }
        // the endpoint of another region is its own
        Assert.Equal("dynamodb.eu-west-1.amazonaws.com", AwsHosts.Dynamo("eu-west-1").Host);
        Assert.Equal("dynamodb.us-west-2.amazonaws.com", AwsHosts.Dynamo("us-west-2").Host);
    }
}
