/*
 * Compares the texts and values that the cloud layer builds with exact expected ones, from inputs
 * each test makes for itself, so the order of the tests does not matter. Two styles of request are
 * covered: CloudRequests fills AttributeValue objects for the AWS library and names placeholders
 * after the fields, while RestRequests writes the JSON bodies by hand. The rest covers reply
 * parsing, the chunked test upload, the token exchange and small rules for ids, dates and support
 * data.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Cloud;

namespace Tolvane.Tests.Cloud;

/// <summary>The request builders, the REST bodies and the small text rules of the cloud layer.</summary>
public sealed class CloudRecordTests
{
    /// <summary>
    /// The argument order differs from the constructor's, which takes the value second and the
    /// condition last.
    /// </summary>
    private static QueryConditions Q(string name, conditionExpression c, DataType t = DataType.String, string value = "v") => new(name, value, t, c);

    [Fact]
    public void Condition_expressions_join_conditions_and_type_their_values()
    {
        var (one, oneValues) = CloudRequests.Conditions(new[] { Q("FacebookId", conditionExpression.Equals) });
        Assert.Equal("FacebookId = :FacebookId", one);
        Assert.Equal("v", oneValues.Single(kv => kv.Key == ":FacebookId").Value.S);

        var (two, values) = CloudRequests.Conditions(new[] { Q("LevelNo", conditionExpression.GreaterThenOrEquals, DataType.Number, "007"), Q("GameName", conditionExpression.Equals) });
        Assert.Equal("LevelNo >= :LevelNo AND GameName = :GameName", two);
        // Numbers travel as text in N, so the leading zeros survive.
        Assert.Equal("007", values[":LevelNo"].N);
        // A number outside the six known conditions falls back to equality. The next line pins the
        // order, since REST items carry the condition as this number.
        Assert.Equal("=", CloudRequests.Operator(7));
        Assert.Equal(new[] { "=", "<>", ">", ">=", "<", "<=" }, Enumerable.Range(0, 6).Select(CloudRequests.Operator));
    }

    /// <summary>
    /// SET joins its pairs with a comma and no space, and ADD has no equals sign. An empty list
    /// leaves the bare verb without a trailing space.
    /// </summary>
    [Theory]
    [InlineData(UpdateExpressionType.SET, "SET CoinBalance = :CoinBalance,FreeCoins = :FreeCoins", 2)]
    [InlineData(UpdateExpressionType.ADD, "ADD CoinBalance :CoinBalance", 1)]
    [InlineData(UpdateExpressionType.SET, "SET", 0)]
    public void Update_expressions(UpdateExpressionType kind, string expected, int count)
    {
        var fields = new[] { new AttributeField("CoinBalance", "5", DataType.Number), new AttributeField("FreeCoins", "1", DataType.Number) }.Take(count).ToList();
        Assert.Equal(expected, CloudRequests.Update(fields, kind).Expression);
    }

    [Theory]
    [InlineData(" tRUE ", true)]
    [InlineData("False", false)]
    public void Booleans_read_in_any_case(string text, bool expected) =>
        Assert.Equal(expected, CloudRequests.Typed(text, DataType.Boolean).BOOL);

    [Fact]
    public void Numbers_that_are_not_whole_read_as_their_default()
    {
        // B has a fraction and C is above the int limit of 2147483647. Both return the caller's
        // default, as a missing column does, and neither is rounded or cut.
        var row = new Dictionary<string, AttributeValue> { ["A"] = new() { N = "12" }, ["B"] = new() { N = "1.5" }, ["C"] = new() { N = "99999999999" } };
        Assert.Equal(12, CloudRequests.ReadInt(row, "A", 0));
        Assert.Equal(7, CloudRequests.ReadInt(row, "B", 7));
        Assert.Equal(7, CloudRequests.ReadInt(row, "C", 7));
        Assert.Equal(1, CloudRequests.ReadInt(row, "Missing", 1));
    }

    [Fact]
    public void Rest_items_carry_type_texts_and_conditions()
    {
        var items = CloudRequests.ToItems(new[] { Q("a", conditionExpression.LessThen, DataType.Number), Q("b", conditionExpression.Equals, DataType.Boolean), Q("c", conditionExpression.Equals, (DataType)9) });
        // LessThen is number 4 in the operator order and Equals is 0. The undefined type 9 is sent
        // as a string.
        Assert.Equal(new[] { ("N", 4), ("BOOL", 0), ("S", 0) }, items.Select(i => (i.Type, i.Condition)));
        Assert.All(CloudRequests.ToItems(new[] { new AttributeField("k", "v", DataType.String) }), i => Assert.Equal(0, i.Condition));
    }

    [Fact]
    public void Rest_bodies_follow_the_member_order_and_escape_values()
    {
        var conditions = new List<Item> { new("A", "1", "S", 0), new("B", "2", "N", 2) };
        // Query placeholders are numbered by position, :v_id0 and :v_id1, and condition 2 becomes
        // the greater-than sign. The empty projection and index names leave their members out of
        // the body.
        Assert.Equal("{\"TableName\":\"T\",\"KeyConditionExpression\":\"A = :v_id0 and B > :v_id1\",\"ExpressionAttributeValues\":{\":v_id0\":{\"S\":\"1\"},\":v_id1\":{\"N\":\"2\"}}}",
            RestRequests.QueryBody("T", conditions, "", ""));
        Assert.Contains("\"IndexName\":\"FacebookId-index\",\"ProjectionExpression\":\"UniqueId\"", RestRequests.QueryBody("T", conditions, "UniqueId", "FacebookId-index"));
        Assert.Equal("{\"TableName\":\"T\"}", RestRequests.ScanBody("T", new List<Item>()));
        // A scan names its placeholder after the field, unlike a query, and puts the values before
        // the filter.
        Assert.Equal("{\"TableName\":\"T\",\"ExpressionAttributeValues\":{\":A\":{\"S\":\"1\"}},\"FilterExpression\":\"A = :A\"}", RestRequests.ScanBody("T", conditions.Take(1).ToList()));
        // The flag chooses between add and set. Both put # before the field name, so the name is a
        // placeholder as well.
        Assert.Equal("add #Coins :Coins", RestRequests.UpdateText(new[] { new Item("Coins", "1", "N") }, true));
        Assert.Equal("set #Coins = :Coins,#Level = :Level", RestRequests.UpdateText(new[] { new Item("Coins", "1", "N"), new Item("Level", "2", "N") }, false));
        // A BOOL value is written as a bare lower-case true, while quotes and backslashes in
        // strings are escaped.
        Assert.Equal("{\"TableName\":\"T\",\"Item\":{\"q\":{\"S\":\"a\\\"b\\\\c\"},\"f\":{\"BOOL\":true}}}",
            RestRequests.PutItemBody("T", new[] { new Item("q", "a\"b\\c", "S"), new Item("f", "TRUE", "BOOL") }));
        Assert.Equal("{\"IdentityPoolId\": \"us-west-2:x\"}", RestRequests.IdentityBody("us-west-2:x"));
    }

    [Fact]
    public void Only_an_empty_object_is_a_successful_write_and_items_make_a_read_succeed()
    {
        Assert.True(AwsRest.IsEmptyObject("{}"));
        Assert.False(AwsRest.IsEmptyObject("{\"ConsumedCapacity\":{}}"));
        // The comparison is exact, so even a leading space makes the reply count as a failed
        // write.
        Assert.False(AwsRest.IsEmptyObject(" {}"));
        Assert.Empty(RestRequests.ServerResponceParsing("{\"Items\":[]}", AWSOperation.Quary));
        // Items in the reply to an update are ignored; rows come back for reading operations.
        Assert.Empty(RestRequests.ServerResponceParsing("{\"Items\":[{\"a\":{\"S\":\"x\"}}]}", AWSOperation.Update));
        var row = RestRequests.ServerResponceParsing("{\"Items\":[{\"n\":{\"N\":\"42\"},\"s\":{\"S\":\"t\"}}]}", AWSOperation.Scan).Single();
        Assert.Equal(new[] { "n", "s" }, row.Select(p => p.Key));
        // The text is put into both S and N whatever type the reply gave, so callers can read
        // either. The columns keep the order of the reply.
        Assert.Equal(("42", "42"), (row[0].Value.S, row[0].Value.N));
    }

    /// <summary>
    /// A block holds as many whole lines as it takes to reach 1024 characters. Nine letters and a
    /// line break make 10, so 103 lines give 1030; an empty text leaves 1024 bare line breaks. A
    /// text of 2000 fills a block with one line of 2001.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHI", 103, 10)]
    [InlineData("", 1024, 1)]
    public void The_test_payload_is_66_blocks_of_whole_lines(string content, int lines, int lineLength)
    {
        var payload = AwsRest.Make65KPayload(content);
        Assert.Equal(66 * lines * lineLength, payload.Length);
        Assert.Equal(66 * lines, payload.Count(c => c == '\n'));
        Assert.Equal(66 * 2001, AwsRest.Make65KPayload(new string('x', 2000)).Length);
    }

    [Fact]
    public void A_chunked_body_of_the_nine_letter_payload_has_a_full_chunk_a_rest_and_the_closing_chunk()
    {
        var payload = System.Text.Encoding.UTF8.GetBytes(AwsRest.Make65KPayload("ABCDEFGHI"));
        var body = AwsRest.ChunkedBody(payload, new string('0', 64), new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), "us-west-2", "secret");
        // The length is calculated ahead of the body, so both sides have to count the chunk
        // headers and line ends alike.
        Assert.Equal(AWS4Signer.CalculateChunkedContentLength(payload.Length, 65536), body.Length);
        var text = System.Text.Encoding.ASCII.GetString(body);
        Assert.StartsWith("10000;chunk-signature=", text);
        // The payload is 66 * 1030 = 67980 bytes. After a full chunk of 65536, hex 10000, 2444
        // remain, which is hex 98c.
        Assert.Contains("\r\n98c;chunk-signature=", text);
        Assert.EndsWith("\r\n\r\n", text);
    }

    /// <summary>
    /// The region also contains dashes, so groups count just after the colon. An id without a
    /// colon, or with too few groups after it, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("us-west-2:0f8b6c1e-5a3b-4c2d-9e7f-1a2b3c4d5e6f", "9e7f-1a2b3c4d5e6f")]
    [InlineData("us-west-2:abcd", "")]
    [InlineData("12345678901234", "")]
    [InlineData("no-colon-here-at-all-in-this-id", "")]
    [InlineData("", "")]
    public void The_short_id_is_the_last_two_groups(string id, string expected) => Assert.Equal(expected, AWSManager.ShortId(id));

    /// <summary>
    /// Half past midnight must read 00:30 and not 12:30, and one in the afternoon 13 and not 01.
    /// </summary>
    [Theory]
    [InlineData(13, 7, "2024-03-05 13:07:09")]
    [InlineData(0, 30, "2024-03-05 00:30:09")]
    public void Register_dates_use_the_24_hour_clock(int hour, int minute, string expected) =>
        Assert.Equal(expected, DataBaseManager.RegisterDate(new DateTime(2024, 3, 5, hour, minute, 9, DateTimeKind.Utc)));

    [Fact]
    public void The_token_key_is_the_md5_of_constant_comma_time_and_the_time_travels_unchanged()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", AwsRest.Md5Sum("abc"));
        // The line break after the time is part of the hashed text, so it must also reach the
        // body, where JSON writes it as \n. Trimming it on one side would make key and time
        // disagree.
        var body = AwsRest.TokenRequestBody(AwsRest.Md5Sum("C,1700000000\n"), "1700000000\n");
        Assert.Equal("{\"key2\":\"" + AwsRest.Md5Sum("C,1700000000\n") + "\",\"key1\":\"1700000000\\n\",\"game\":\"Tolv\"}", body);
    }

    [Fact]
    public void A_token_reply_without_an_access_key_changes_nothing()
    {
        var rest = new AwsRest();
        Assert.False(rest.ApplyTokenReply("{\"error\":{\"status\":401}}"));
        // A secret without an access key is refused too, and the session token stays as it was.
        Assert.False(rest.ApplyTokenReply("{\"SecretKey\":\"s\"}"));
        Assert.Equal("", rest.sessionToken);
        // The unknown member is skipped and does not spoil the reply.
        Assert.True(rest.ApplyTokenReply("{\"AccessKeyId\":\"A\",\"SecretKey\":\"S\",\"SessionToken\":\"T\",\"Other\":1}"));
        Assert.Equal(("A", "S", "T"), (rest.AWSAccessKey, rest.AWSSecretKey, rest.sessionToken));
    }

    [Fact]
    public void Support_row_and_web_form_judge_paying_differently()
    {
        var record = new Tolvane.Profile.UserProfileData { _TotalCoins = 250, _AdvertisingId = "" };
        var row = DataBaseManager.SupportRow(DateTime.UnixEpoch, "id", "1.0", record, "m", "e", "1", 1, "model", "os", "", "Coins");
        // The record holds 250 coins and still counts as not paying in the row, while the form
        // below reports 1.
        Assert.Equal("0", row.Single(a => a.fieldKey == "IsPaying").fieldValue);
        // The coin balance is stored as a string here, not as a number, so a reader of this row
        // has to convert it.
        Assert.Equal(("250", DataType.String), row.Where(a => a.fieldKey == "Coins").Select(a => (a.fieldValue, a.fieldDataType)).Single());
        Assert.DoesNotContain(row, a => a.fieldKey is "GAID" or "Platform");
        Assert.Equal("1", DataBaseManager.SupportForm("1.0", "os", "Google", "m", 1, "c", "Tolvane").Single(f => f.Key == "isPaying").Value);
    }
}
