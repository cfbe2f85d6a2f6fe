/*
 * Runs the table operations (put, update, delete, query, scan) as signed JSON requests inside
 * engine routines. A starter method launches the matching routine, which first runs Prepare, then
 * builds its request with TableRequest, then hands it to a coroutine that sends and judges it
 * through Judge. Results come back through the callback: a success flag, plus rows for query and
 * scan. The region and session token are shared fields that Prepare may fill, so a request must
 * not be built before that step has finished.
 */
using System.Collections;
using Tolvane.Engine;

namespace Tolvane.Cloud;

public sealed partial class AwsRest
{
    public delegate void RowsCallback(bool success, List<List<KeyValuePair<string, RestValue>>> rows);

    public static string GetConditionExpression(int condition) => CloudRequests.Operator(condition);

    public static string GetCurrentMethod(string callerName) => callerName;

    /// <summary>
    /// The region goes into both the host and the signature scope, and one body text feeds the
    /// hash, the length header and the bytes sent. Changing one of these alone makes the service
    /// reject the signature.
    /// </summary>
    private HttpRequestMessage TableRequest(string operation, string body) =>
        Signed(AwsHosts.Dynamo(regionForDB), "POST", "dynamodb", regionForDB, RestRequests.TableHeaders(operation, body, sessionToken), RestRequests.BodyHash(body), body);

    public void InsertReq(string tableName, List<Item> attributes, Action<bool> callback, string callingMethod) =>
        StartCoroutine(InsertReq1(tableName, attributes, callback, callingMethod));

    public IEnumerator InsertReq1(string tableName, List<Item> attributes, Action<bool> callback, string callingMethod)
    {
        yield return Prepare();
        // The request is built here, after Prepare has ended, so that it carries the token and
        // region Prepare may just have set.
        yield return InsertCoroutine(TableRequest("PutItem", RestRequests.PutItemBody(tableName, attributes)), (ok, _) => callback(ok));
    }

    public void UpdateReq(string tableName, List<Item> keys, List<Item> attributes, int updateKind, Action<bool> callback, string callingMethod) =>
        StartCoroutine(UpdateReq1(tableName, keys, attributes, updateKind, callback, callingMethod));

    public IEnumerator UpdateReq1(string tableName, List<Item> keys, List<Item> attributes, int updateKind, Action<bool> callback, string callingMethod)
    {
        yield return Prepare();
        // Kind 1 gives an "add" expression; any other value, 0 or 2 alike, gives "set".
        yield return UpdateCoroutine(TableRequest("UpdateItem", RestRequests.UpdateItemBody(tableName, keys, attributes, updateKind == 1)), (ok, _) => callback(ok));
    }

    public void DeleteReq(string tableName, List<Item> keys, Action<bool> callback) => StartCoroutine(DeleteReq1(tableName, keys, callback));

    public IEnumerator DeleteReq1(string tableName, List<Item> keys, Action<bool> callback)
    {
        yield return Prepare();
        yield return DeleteCoroutine(TableRequest("DeleteItem", RestRequests.DeleteItemBody(tableName, keys)), (ok, _) => callback(ok));
    }

    public void QuaryReq(string tableName, List<Item> conditions, string projection, string indexName, RowsCallback callback) =>
        StartCoroutine(QuaryReq1(tableName, conditions, projection, indexName, callback));

    public IEnumerator QuaryReq1(string tableName, List<Item> conditions, string projection, string indexName, RowsCallback callback)
    {
        yield return Prepare();
        // A failed query still hands over an empty list, so the receiver can loop over the rows
        // without a null test.
        yield return QuaryCoroutine(TableRequest("Query", RestRequests.QueryBody(tableName, conditions, projection, indexName)), (ok, text) =>
            callback(ok, ok ? RestRequests.ServerResponceParsing(text, AWSOperation.Quary) : new()));
    }

    public void ScanReq(string tableName, List<Item>? conditions, RowsCallback callback) => StartCoroutine(ScanReq1(tableName, conditions, callback));

    public IEnumerator ScanReq1(string tableName, List<Item>? conditions, RowsCallback callback)
    {
        yield return Prepare();
        yield return ScanCoroutine(TableRequest("Scan", RestRequests.ScanBody(tableName, conditions)), (ok, text) =>
            callback(ok, ok ? RestRequests.ServerResponceParsing(text, AWSOperation.Scan) : new()));
    }

    /// <summary>Sends and judges a table reply: transport or status failure, else the body test.</summary>
    private IEnumerator Judge(HttpRequestMessage request, Func<string, bool> passes, Action<bool, string> callback, bool diagnostics = false)
    {
        WebResult? r = null;
        yield return Send(request, x => r = x);
        if (diagnostics) Log.Info("AwsRest delete : status " + r!.Status + "\nerror : " + r.Error + "\nreply : " + r.Text);
        // One of three outcomes reaches the callback: false with the error text for a failed send,
        // true with the body for an accepted reply, or false with the body when the status was
        // good but the content test failed.
        if (r == null || !r.Ok) callback(false, r?.Error ?? "");
        else if (passes(r.Text)) callback(true, r.Text);
        else callback(false, r.Text);
    }

    /// <summary>
    /// The match is exact: put, update and delete ask for no return values, so the service answers
    /// with just these two characters. A reply with members counts as failure.
    /// </summary>
    public static bool IsEmptyObject(string body) => body == "{}";

    public IEnumerator InsertCoroutine(HttpRequestMessage request, Action<bool, string> callback) => Judge(request, IsEmptyObject, callback);
    public IEnumerator UpdateCoroutine(HttpRequestMessage request, Action<bool, string> callback) => Judge(request, IsEmptyObject, callback);
    public IEnumerator DeleteCoroutine(HttpRequestMessage request, Action<bool, string> callback) => Judge(request, IsEmptyObject, callback, diagnostics: true);
    public IEnumerator QuaryCoroutine(HttpRequestMessage request, Action<bool, string> callback) => Judge(request, b => b.Contains("Items", StringComparison.Ordinal), callback);
    public IEnumerator ScanCoroutine(HttpRequestMessage request, Action<bool, string> callback) => Judge(request, b => b.Contains("Items", StringComparison.Ordinal), callback);
}
