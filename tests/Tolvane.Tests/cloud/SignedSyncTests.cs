using Amazon.DynamoDBv2.Model;
using Amazon.S3.Model;
using Tolvane.Cloud;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Cloud;

/// <summary>
/// The game's whole sync against the local cloud with every signature checked: only the two identity calls go
/// unsigned, every other call is signed with the identity's keys and accepted.
/// </summary>
[Collection("CloudStatics")]
public sealed class SignedSyncTests : IClassFixture<MotoWithSignatureChecks>, IDisposable
{
    private readonly LocalCloud cloud;
    private readonly TestGame game;

    public SignedSyncTests(MotoWithSignatureChecks moto)
    {
        cloud = moto.Cloud;
        game = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt(ConsentGate.ConsentPopupKey, 1);
            PlayerPrefs.SetInt(ConsentGate.PersonalizeOfferKey, 1);
        }, settings: cloud.Settings);
    }

    public void Dispose() => game.Dispose();

    private static AWSManager Aws => AWSManager.Instance!;
    private bool Wait(Func<bool> done, double seconds = 30) => Pump.Until(() => game.Frames(1), done, seconds);

    [Fact]
    public void The_start_inserts_the_row_pushes_and_pulls_with_every_call_signed_on_one_set_of_keys()
    {
        var before = cloud.Stats();
        game.Advance(3.5f);
        Assert.True(Aws.isAWSAvailable);
        Assert.True(Wait(() => Aws.UniqueId.Length > 0), "no identity");
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId) != null), "no profile row");
        Assert.True(Wait(() => PlayerPrefs.GetInt("UserProfileDataInserted", 0) == 1));

        UserProfile.Instance.Data.UpdateLastUnlockedLevel(5);
        Assert.True(Wait(() => cloud.ProfileRow(Aws.UniqueId)!["LastUnlockLevel"].N == "5"), "the push was not taken");
        using (var db = cloud.Tables())
            db.UpdateItemAsync(new UpdateItemRequest
            {
                TableName = "Tolv_UserProfile",
                Key = new() { ["UniqueId"] = new AttributeValue { S = Aws.UniqueId } },
                UpdateExpression = "SET LastUnlockLevel = :l",
                ExpressionAttributeValues = new() { [":l"] = new AttributeValue { N = "9" } },
            }).GetAwaiter().GetResult();
        DataBaseManager.Instance!.GetUserDataFromAWS();
        Assert.True(Wait(() => UserProfile.Instance.Data._LastUnlockLevel == 9), "the pull did not arrive");
        game.Advance(5);

        var stats = cloud.Stats();
        Assert.True((int)stats["refused"]! == (int)before["refused"]!, "refused: " + stats["reasons"]);
        Assert.True((int)stats["signed"]! - (int)before["signed"]! >= 5, "signed calls: " + stats["signed"]);
        // one identity and one set of keys for the whole start
        Assert.Equal(1, (int)stats["GetId"]! - (int)before["GetId"]!);
        Assert.Equal(1, (int)stats["GetCredentialsForIdentity"]! - (int)before["GetCredentialsForIdentity"]!);
    }

    [Fact]
    public void An_object_in_a_folder_is_fetched_as_bucket_then_folder_and_key()
    {
        game.Advance(3.5f);
        var bytes = Enumerable.Range(0, 300).Select(i => (byte)i).ToArray();
        using (var s3 = cloud.Objects())
            s3.PutObjectAsync(new PutObjectRequest { BucketName = "tolvane-content", Key = "Update/Version-5/Levels/2650.zip", InputStream = new MemoryStream(bytes) }).GetAwaiter().GetResult();
        int status = -2;
        byte[]? got = null;
        Aws.DownLoadDataFromS3("tolvane-content", "Update/Version-5/Levels", "2650.zip", (s, reply) =>
        {
            status = s;
            if (reply?.ResponseStream is { } stream) { var m = new MemoryStream(); stream.CopyTo(m); got = m.ToArray(); }
        });
        Assert.True(Wait(() => status != -2), "no answer");
        Assert.True(status == 1, "refused: " + cloud.Stats()["reasons"]);
        Assert.Equal(bytes, got);
    }
}
