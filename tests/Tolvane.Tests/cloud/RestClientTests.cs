using System.Text;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

public sealed class MotoWithSignatureChecks : IDisposable
{
    public LocalCloud Cloud { get; } = new(auth: true);
    public void Dispose() => Cloud.Dispose();
}

/// <summary>The signed REST client against moto with signature checking, on keys from the local web API's token service.</summary>
[Collection("CloudStatics")]
public sealed class RestClientTests : IClassFixture<MotoWithSignatureChecks>, IDisposable
{
    private readonly TestGame game;

    public RestClientTests(MotoWithSignatureChecks moto) => game = TestGame.Fresh(settings: moto.Cloud.Settings);

    public void Dispose() => game.Dispose();

    private static AwsRest Rest => AwsRest.Instance;
    private T Await<T>(Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        Assert.True(Pump.Until(() => game.Frames(1), () => result != null), "no answer");
        return result!;
    }

    private bool Ok(Action<Action<bool>> start) => Await<object>(done => start(ok => done(ok))) is true;

    [Fact]
    public void Table_operations_are_signed_with_token_keys_and_accepted()
    {
        var id = "us-west-2:rest-" + Guid.NewGuid();
        var row = new List<Item> { new("UniqueId", id, "S"), new("UserName", "Zoë \"Q\" \\", "S"), new("LastUnlockLevel", "42", "N"), new("GDPR_user", "true", "BOOL") };
        Assert.True(Ok(done => Rest.InsertReq("Tolv_UserProfile", row, done, "NotSet")));
        Assert.False(string.IsNullOrEmpty(Rest.sessionToken));

        var (found, rows) = Await<Tuple<bool, List<List<KeyValuePair<string, RestValue>>>>>(done =>
            Rest.QuaryReq("Tolv_UserProfile", new List<Item> { new("UniqueId", id, "S", 0) }, "", "", (ok, r) => done(Tuple.Create(ok, r))));
        Assert.True(found);
        var attributes = rows.Single().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("Zoë \"Q\" \\", attributes["UserName"].S);
        Assert.Equal("42", attributes["LastUnlockLevel"].N);
        Assert.Equal("42", attributes["LastUnlockLevel"].S);
        Assert.Equal("True", attributes["GDPR_user"].S);

        var (scanned, scanRows) = Await<Tuple<bool, List<List<KeyValuePair<string, RestValue>>>>>(done =>
            Rest.ScanReq("Tolv_UserProfile", new List<Item> { new("UserName", "Zoë \"Q\" \\", "S", 0) }, (ok, r) => done(Tuple.Create(ok, r))));
        Assert.True(scanned);
        Assert.Single(scanRows);

        // moto answers an update with more than "{}": written, yet reported as a failure by the "{}" rule
        Assert.False(Ok(done => Rest.UpdateReq("Tolv_UserProfile", new List<Item> { new("UniqueId", id, "S") }, new List<Item> { new("LastUnlockLevel", "43", "N") }, 0, done, "NotSet")));
        Assert.True(Ok(done => Rest.DeleteReq("Tolv_UserProfile", new List<Item> { new("UniqueId", id, "S") }, done)));
        var (_, after) = Await<Tuple<bool, List<List<KeyValuePair<string, RestValue>>>>>(done =>
            Rest.QuaryReq("Tolv_UserProfile", new List<Item> { new("UniqueId", id, "S", 0) }, "", "", (ok, r) => done(Tuple.Create(ok, r))));
        Assert.Empty(after);
    }

    [Fact]
    public void Object_store_operations_write_read_list_and_stream_chunks()
    {
        bool put = false;
        Rest.PutS3Object("tolvane-content", "clips/a.txt", "héllo", (ok, _) => put = ok);
        Assert.True(Pump.Until(() => game.Frames(1), () => put));

        var (ok, bytes, text) = Await<Tuple<bool, byte[]?, string>>(done => Rest.GetS3Object("tolvane-content/clips", "a.txt", true, "us-west-2", (s, b, t) => done(Tuple.Create(s, b, t))));
        Assert.True(ok);
        Assert.Equal("héllo", text);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), bytes);
        var (_, _, noText) = Await<Tuple<bool, byte[]?, string>>(done => Rest.GetS3Object("tolvane-content/clips", "a.txt", false, "", (s, b, t) => done(Tuple.Create(s, b, t))));
        Assert.Equal("", noText);

        var listing = Await<Tuple<bool, string>>(done => Rest.ListS3Object("tolvane-content", "ignored/", (s, t) => done(Tuple.Create(s, t))));
        Assert.True(listing.Item1);
        Assert.Contains("clips/a.txt", listing.Item2);
        var blocking = Await<Tuple<bool, string>>(done => Rest.ListS3Object_Main("tolvane-content", "", (s, t) => done(Tuple.Create(s, t))));
        Assert.Contains("clips/a.txt", blocking.Item2);

        bool chunked = false;
        Rest.PutS3ObjectChunked("tolvane-content", "big.txt", "ABCDEFGHI", (s, _) => chunked = s);
        Assert.True(Pump.Until(() => game.Frames(1), () => chunked));
        var (_, big, _) = Await<Tuple<bool, byte[]?, string>>(done => Rest.GetS3Object("tolvane-content", "big.txt", false, "", (s, b, t) => done(Tuple.Create(s, b, t))));
        Assert.Equal(Encoding.UTF8.GetBytes(AwsRest.Make65KPayload("ABCDEFGHI")), big);

        // a bucket text holding a folder: the host carries the bucket, the folder goes into the key
        bool inFolder = false;
        Rest.PutS3Object("tolvane-content/sub/deeper", "k.txt", "in a folder", (s, _) => inFolder = s);
        Assert.True(Pump.Until(() => game.Frames(1), () => inFolder), "the put to a folder failed");
        var (found, _, folderText) = Await<Tuple<bool, byte[]?, string>>(done => Rest.GetS3Object("tolvane-content", "sub/deeper/k.txt", true, "", (s, b, t) => done(Tuple.Create(s, b, t))));
        Assert.True(found);
        Assert.Equal("in a folder", folderText);
        Assert.Equal(new Uri("https://media.s3-us-west-2.amazonaws.com/sub/k.txt"), AwsHosts.Object("media/sub", "k.txt", "us-west-2"));
    }

    [Fact]
    public void A_wrong_secret_fails_and_the_next_operation_fetches_new_keys()
    {
        Assert.True(Ok(done => Rest.InsertReq("LastLevelDetails", new List<Item> { new("GameName", "warmup", "S") }, done, "NotSet")));
        Rest.AWSSecretKey = "not-the-secret";
        Assert.False(Ok(done => Rest.InsertReq("LastLevelDetails", new List<Item> { new("GameName", "wrong", "S") }, done, "NotSet")));
        Assert.Equal("", Rest.sessionToken);
        Assert.True(Ok(done => Rest.InsertReq("LastLevelDetails", new List<Item> { new("GameName", "again", "S") }, done, "NotSet")));

        // nothing secret reaches the log
        var secrets = new[] { Rest.AWSSecretKey!, Rest.sessionToken, Settings.Current.Get("cloud", "tokenConstant"), "Credential=", "Signature=" };
        Assert.DoesNotContain(Log.Recent, line => secrets.Any(s => line.Contains(s, StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refused_token_leaves_no_credentials_and_the_operation_fails()
    {
        var constant = Settings.Current.Get("cloud", "tokenConstant");
        Settings.Current.Set("cloud", "tokenConstant", "a-constant-the-service-does-not-hold");
        try
        {
            Assert.False(Ok(done => Rest.InsertReq("LastLevelDetails", new List<Item> { new("GameName", "refused", "S") }, done, "NotSet")));
            Assert.Equal("", Rest.sessionToken);
            Assert.Null(Rest.AWSSecretKey);
        }
        finally { Settings.Current.Set("cloud", "tokenConstant", constant); }
    }
}
