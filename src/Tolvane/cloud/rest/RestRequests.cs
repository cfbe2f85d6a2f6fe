/*
 * Builds the header sets and JSON bodies for the signed requests and turns query and scan replies
 * back into rows. A body method passes a callback to Write, which supplies the outer object and a
 * reused buffer, while Map and Typed write the attributes in the table service's typed form. The
 * expression texts and the value maps are made separately but must use the same placeholder names,
 * so they have to be changed together. In the other direction ServerResponceParsing finds the
 * "Items" member and ConvertPHPtoAWS flattens it. The only state kept is the buffer and writer of
 * each thread.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Cloud;

/// <summary>
/// The signed REST requests' header sets (before signing, in their order) and the JSON 1.0 table bodies. Pure.
/// </summary>
public static class RestRequests
{
    public const string CognitoGetIdTarget = "com.amazonaws.cognito.identity.model.AWSCognitoIdentityService.GetId";
    public const string JsonContentType = "application/x-amz-json-1.0";

    /// <summary>
    /// Hashes the UTF-8 bytes of the text, the same encoding in which the body is sent.
    /// </summary>
    public static string BodyHash(string body) => AWS4Signer.Sha256Hex(body);
    /// <summary>
    /// Counts bytes, not characters: "é" is one character but gives "2".
    /// </summary>
    public static string ContentLength(string body) => Encoding.UTF8.GetByteCount(body).ToString(CultureInfo.InvariantCulture);

    public static Dictionary<string, string> IdentityHeaders(string sessionToken) => new()
    {
        ["x-amz-target"] = CognitoGetIdTarget,
        ["Content-Type"] = JsonContentType,
        ["X-Amz-Security-Token"] = sessionToken,
    };

    // room for the signer's date and host too
    public static Dictionary<string, string> TableHeaders(string operation, string body, string sessionToken) => new(8)
    {
        ["X-Amz-Content-SHA256"] = BodyHash(body),
        ["content-length"] = ContentLength(body),
        ["x-amz-target"] = "DynamoDB_20120810." + operation,
        ["Content-Type"] = JsonContentType,
        ["X-Amz-Security-Token"] = sessionToken,
    };

    /// <summary>
    /// A read sends no body, so the hash is the fixed constant for an empty one and no length is
    /// stated.
    /// </summary>
    public static Dictionary<string, string> ObjectReadHeaders(string sessionToken) => new()
    {
        ["X-Amz-Content-SHA256"] = AWS4Signer.EmptyBodySha256,
        ["content-type"] = "text/plain",
        ["X-Amz-Security-Token"] = sessionToken,
    };

    public static Dictionary<string, string> ObjectWriteHeaders(string body, string sessionToken) => new()
    {
        ["X-Amz-Content-SHA256"] = BodyHash(body),
        ["content-length"] = ContentLength(body),
        ["content-type"] = "text/plain",
        ["X-Amz-Security-Token"] = sessionToken,
    };

    /// <summary>
    /// Two lengths are stated: the decoded one is the bare payload, and content-length also counts
    /// the size lines, signatures and line ends around each chunk. The chunk size given must be the
    /// one later used to cut the payload, or the stated length will be wrong.
    /// </summary>
    public static Dictionary<string, string> ChunkedWriteHeaders(long payloadLength, long chunkSize, string sessionToken) => new()
    {
        ["X-Amz-Content-SHA256"] = AWS4Signer.StreamingPayload,
        ["content-encoding"] = "aws-chunked",
        ["content-type"] = "text/plain",
        ["X-Amz-Decoded-Content-Length"] = payloadLength.ToString(CultureInfo.InvariantCulture),
        ["X-Amz-Security-Token"] = sessionToken,
        ["content-length"] = AWS4Signer.CalculateChunkedContentLength(payloadLength, chunkSize).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The identity request's body: one member, one blank after its colon.</summary>
    public static string IdentityBody(string identityPoolId) => "{\"IdentityPoolId\": " + JsonSerializer.Serialize(identityPoolId) + "}";

    // ---- table bodies ----

    // a body's buffer and writer, kept for the next body on the same thread
    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte>? bodyBuffer;
    /// <summary>
    /// The writer is tied to the buffer above, and both are dropped together. Being per thread,
    /// they need no lock.
    /// </summary>
    [ThreadStatic] private static Utf8JsonWriter? bodyWriter;

    /// <summary>
    /// The callback must not call Write itself: the inner call would reset the buffer and writer
    /// that the outer one is still filling.
    /// </summary>
    private static string Write(Action<Utf8JsonWriter> body)
    {
        var buffer = bodyBuffer ??= new System.Buffers.ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var w = bodyWriter ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The reset also clears the nesting state, so a body that threw half-way does not spoil
        // the next one on this thread.
        w.Reset(buffer);
        w.WriteStartObject();
        body(w);
        w.WriteEndObject();
        // The writer holds back its last bytes until it is flushed; without this the text would be
        // cut short.
        w.Flush();
        var text = Encoding.UTF8.GetString(buffer.WrittenSpan);
        // a large body's buffer is not kept
        if (buffer.Capacity > 64 * 1024) { bodyBuffer = null; bodyWriter = null; }
        return text;
    }

    private static void Typed(Utf8JsonWriter w, Item item)
    {
        w.WriteStartObject();
        // A flag becomes a JSON true or false: " true " gives true, while "1" or "yes" gives
        // false. Other types are written as strings, numbers included, because the table service
        // expects {"N":"5"} and not {"N":5}.
        if (item.Type == "BOOL") w.WriteBoolean("BOOL", item.Val.Trim().Equals("True", StringComparison.OrdinalIgnoreCase));
        else w.WriteString(item.Type, item.Val);
        w.WriteEndObject();
    }

    /// <summary>
    /// The key function receives the item and its position, so that names can come from either.
    /// Repeated names are not filtered out, so callers that name by key need distinct keys.
    /// </summary>
    private static void Map(Utf8JsonWriter w, string name, IEnumerable<Item> items, Func<Item, int, string> key)
    {
        w.WriteStartObject(name);
        int i = 0;
        if (items is IReadOnlyList<Item> list)
            for (; i < list.Count; i++) { w.WritePropertyName(key(list[i], i)); Typed(w, list[i]); }
        else
            foreach (var item in items) { w.WritePropertyName(key(item, i++)); Typed(w, item); }
        w.WriteEndObject();
    }

    /// <summary>
    /// For one text attribute id with the value 7 the body is
    /// {"TableName":"T","Item":{"id":{"S":"7"}}}.
    /// </summary>
    public static string PutItemBody(string table, IReadOnlyList<Item> attributes) => Write(w =>
    {
        w.WriteString("TableName", table);
        Map(w, "Item", attributes, (it, _) => it.Key);
    });

    public static string DeleteItemBody(string table, IReadOnlyList<Item> keys) => Write(w =>
    {
        w.WriteString("TableName", table);
        Map(w, "Key", keys, (it, _) => it.Key);
    });

    /// <summary>"set #a = :a,#b = :b", or "add #a :a,#b :b".</summary>
    public static string UpdateText(IReadOnlyList<Item> attributes, bool add) =>
        (add ? "add " : "set ") + string.Join(",", attributes.Select(a => add ? "#" + a.Key + " :" + a.Key : "#" + a.Key + " = :" + a.Key));

    public static string UpdateItemBody(string table, IReadOnlyList<Item> keys, IReadOnlyList<Item> attributes, bool add) => Write(w =>
    {
        w.WriteString("TableName", table);
        Map(w, "Key", keys, (it, _) => it.Key);
        w.WriteStartObject("ExpressionAttributeNames");
        // The "#" alias lets an attribute have a name that is a reserved word of the service. For
        // an attribute a, "#a" is declared here, ":a" in the value map below, and both are used in
        // UpdateText.
        foreach (var a in attributes) w.WriteString("#" + a.Key, a.Key);
        w.WriteEndObject();
        Map(w, "ExpressionAttributeValues", attributes, (it, _) => ":" + it.Key);
        w.WriteString("UpdateExpression", UpdateText(attributes, add));
    });

    /// <summary>
    /// Placeholders are numbered by position, so two conditions on the same attribute stay apart:
    /// the first gets ":v_id0" and the second ":v_id1". QueryBody must number its values in the
    /// same order.
    /// </summary>
    public static string KeyConditionText(IReadOnlyList<Item> conditions) =>
        string.Join(" and ", conditions.Select((c, i) => c.Key + " " + CloudRequests.Operator(c.Condition) + " :v_id" + i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Placeholders are named after the key here, unlike in KeyConditionText, so a key should occur
    /// only once among the conditions.
    /// </summary>
    public static string FilterText(IReadOnlyList<Item> conditions) =>
        string.Join(" and ", conditions.Select(c => c.Key + " " + CloudRequests.Operator(c.Condition) + " :" + c.Key));

    public static string QueryBody(string table, IReadOnlyList<Item> conditions, string projection, string indexName) => Write(w =>
    {
        w.WriteString("TableName", table);
        // The optional members are left out when empty, because the service refuses an empty index
        // name or projection.
        if (!string.IsNullOrEmpty(indexName)) w.WriteString("IndexName", indexName);
        if (!string.IsNullOrEmpty(projection)) w.WriteString("ProjectionExpression", projection);
        w.WriteString("KeyConditionExpression", KeyConditionText(conditions));
        Map(w, "ExpressionAttributeValues", conditions, (_, i) => ":v_id" + i.ToString(CultureInfo.InvariantCulture));
    });

    public static string ScanBody(string table, IReadOnlyList<Item>? conditions) => Write(w =>
    {
        w.WriteString("TableName", table);
        // Leaves only this callback; Write still closes the object. The body then holds just the
        // table name, which asks for the table unfiltered.
        if (conditions == null || conditions.Count == 0) return;
        Map(w, "ExpressionAttributeValues", conditions, (it, _) => ":" + it.Key);
        w.WriteString("FilterExpression", FilterText(conditions));
    });

    /// <summary>
    /// Rows of a query or scan reply: each attribute's scalar value text (S, N or BOOL) as an ordered pair list.
    /// Maps, lists and sets come through as their JSON text.
    /// </summary>
    public static List<List<KeyValuePair<string, RestValue>>> ConvertPHPtoAWS(JsonElement items)
    {
        var rows = new List<List<KeyValuePair<string, RestValue>>>();
        if (items.ValueKind != JsonValueKind.Array) return rows;
        foreach (var item in items.EnumerateArray())
        {
            var row = new List<KeyValuePair<string, RestValue>>();
            // An entry that is not an object still gives a row, an empty one, so the row count
            // equals the number of entries.
            if (item.ValueKind == JsonValueKind.Object)
                foreach (var attr in item.EnumerateObject())
                {
                    var value = new RestValue();
                    if (attr.Value.ValueKind == JsonValueKind.Object)
                        foreach (var typed in attr.Value.EnumerateObject())
                        {
                            var text = typed.Value.ValueKind switch
                            {
                                JsonValueKind.String => typed.Value.GetString() ?? "",
                                JsonValueKind.True => "True",
                                JsonValueKind.False => "False",
                                _ => typed.Value.GetRawText(),
                            };
                            // Both forms get the same text, whatever the type: {"age":{"N":"5"}}
                            // gives S "5" and N "5". An attribute value that is not an object
                            // keeps both as "".
                            value.S = text;
                            value.N = text;
                        }
                    row.Add(new(attr.Name, value));
                }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The "Items" list of a query or scan reply; an empty list for other operations or without the member.</summary>
    public static List<List<KeyValuePair<string, RestValue>>> ServerResponceParsing(string reply, AWSOperation operation)
    {
        if (operation is not (AWSOperation.Scan or AWSOperation.Quary)) return new();
        try
        {
            using var doc = JsonDocument.Parse(reply);
            // The rows are built completely before the document is disposed, and they hold strings
            // only, so nothing in them refers back to it.
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("Items", out var items)
                ? ConvertPHPtoAWS(items)
                : new();
        }
        catch (JsonException e)
        {
            Log.Warn("AwsRest : reply is not JSON (" + e.Message + ")");
            return new();
        }
    }

    /// <summary>The test payload: lines of the content until a block reaches 1024 characters, 66 blocks.</summary>
    public static string Make65KPayload(string content)
    {
        // The line end is added even for empty content, so the loop comes to an end. With 99
        // characters a line is 100 long, eleven lines make a block of 1100, and the payload has
        // 72,600 characters.
        var block = new StringBuilder();
        while (block.Length < 1024) block.Append(content).Append('\n');
        var b = block.ToString();
        var payload = new StringBuilder(b.Length * 66);
        for (int i = 0; i < 66; i++) payload.Append(b);
        return payload.ToString();
    }
}

/// <summary>Which replies carry items.</summary>
public enum AWSOperation { Update = 0, Insert = 1, Scan = 2, Quary = 3 }

/// <summary>A value of a REST reply row: the attribute's text in both its text and its number form.</summary>
public sealed class RestValue
{
    public string S = "";
    public string N = "";
}
