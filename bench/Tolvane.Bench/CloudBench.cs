/*
 * Times three steps of the cloud profile sync on fixed data. Setup builds one ProfileRowSource and
 * turns its attributes into a plain row that stands for one pulled from the table. The list
 * building reads the source, the merge reads the row, and the signing uses neither. Each benchmark
 * returns a number derived from its work, so the work can't be dropped as unused.
 */
using Amazon.DynamoDBv2.Model;
using BenchmarkDotNet.Attributes;
using Tolvane.Cloud;
using Tolvane.Profile;

namespace Tolvane.Bench;

/// <summary>Signing 1,000 table requests; building the full profile row; deciding and merging a pulled row.
/// Goals: SignThousandTableRequests at most 20 ms and 2 MB; BuildFullAttributeList at most 2 µs and 4 KB; DecideAndMergePulledRow at most 4 µs and 4 KB.</summary>
[MemoryDiagnoser]
public class CloudBench
{
    private ProfileRowSource source = null!;
    private Dictionary<string, AttributeValue> pulled = null!;
    /// <summary>
    /// Lives for the whole run: a status the merge writes here is seen by later invocations, so
    /// only the first one starts from what Setup left.
    /// </summary>
    private readonly Dictionary<string, string> prefs = new();
    private readonly List<string> local = new() { "1", "2", "3", "4" };

    [GlobalSetup]
    public void Setup()
    {
        var record = new UserProfileData
        {
            _UserName = "Guest 4711", _UserNickName = "Ana", _AdvertisingId = "0f8b6c1e-5a3b-4c2d-9e7f-1a2b3c4d5e6f", _Version = "1.0.0",
            _EnableTheme = new() { "1", "2", "5" }, _EnableFont = new() { "1" }, _EnableAvatar = new() { "1", "3" }, _EnableTile = new() { "1" },
        };
        source = new ProfileRowSource(record, new GDPR_Data(), "us-west-2:0f8b6c1e-5a3b-4c2d-9e7f-1a2b3c4d5e6f", "1", "1.0.0", 12, 1, 9, "Google");
        pulled = CloudRequests.Plain(ProfileSync.Attributes(source, true));
        // Theme 3 is in the local list but not among the record's enabled themes (1, 2, 5), so the
        // merge meets an item that only the local side marks with "1".
        prefs["statusTheme3"] = "1";
    }

    [Benchmark]
    public int SignThousandTableRequests()
    {
        int n = 0;
        var items = new[] { new Item("UniqueId", "us-west-2:0f8b6c1e-5a3b-4c2d-9e7f-1a2b3c4d5e6f", "S"), new Item("CoinBalance", "350", "N") };
        for (int i = 0; i < 1000; i++)
        {
            // Body and headers are built anew in each pass, so the time covers them as well as the
            // signature. The payload hash passed to the signer is read back from these headers,
            // which must therefore contain it.
            var body = RestRequests.PutItemBody("Tolv_UserProfile", items);
            var headers = RestRequests.TableHeaders("PutItem", body, "session-token");
            n += AWS4Signer.ComputeSignature(AwsHosts.Dynamo("us-west-2"), "POST", "dynamodb", "us-west-2", headers, "", headers["X-Amz-Content-SHA256"], "AKIDEXAMPLE", "secret").Length;
        }
        return n;
    }

    [Benchmark]
    public int BuildFullAttributeList() => ProfileSync.Attributes(source, false).Count;

    [Benchmark]
    public int DecideAndMergePulledRow()
    {
        var direction = ProfileSync.Decide(pulled, 10, 300);
        int sum = ProfileSync.Grant(pulled) + (int)direction;
        foreach (var (name, value) in pulled)
            if (value.N != null) sum += CloudRequests.ParseInt(value.N, name, 0);
        // Pairs each list's attribute name with the prefix of its preference keys. The indexer
        // throws when the row lacks a list, so the row from Setup must hold all four.
        foreach (var kind in new[] { ("Themes", "statusTheme"), ("Fonts", "statusFont"), ("Avatars", "statusAvatar"), ("Tiles", "statusTile") })
            sum += ProfileSync.MergeList(pulled[kind.Item1].S, local, kind.Item2, k => prefs.GetValueOrDefault(k, "0"), (k, v) => prefs[k] = v).Count;
        return sum;
    }
}
