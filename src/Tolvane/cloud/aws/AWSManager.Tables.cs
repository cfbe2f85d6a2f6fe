/*
 * Reads and writes the cloud tables through the DynamoDB client. Queries, scans, updates and puts
 * first ask Gate; if the environment or identity is missing, Gate settles it and runs the whole
 * method again. A request that passes is built with CloudRequests, started inside Safely and
 * answered through OnMainLoop, where a null response means failure. Reads fetch page after page
 * and reply once per page. The consent writes build on the general update, while removing the
 * erase row calls the client directly.
 */
using Amazon.DynamoDBv2.Model;
using Tolvane.Engine;
using Tolvane.Profile;

namespace Tolvane.Cloud;

public sealed partial class AWSManager
{
    /// <summary>Rows of a query or scan page (absent on failure) and whether it was the last page.</summary>
    public delegate void RowsReply(List<Dictionary<string, AttributeValue>>? rows, bool completed);

    /// <summary>
    /// The gate of the table operations: false when the request must not go out now. Not started, offline or no
    /// endpoint: dropped without a reply. Environment unsettled or no identity yet: settled or fetched first, and
    /// <paramref name="resend"/> runs when that succeeds.
    /// </summary>
    private bool Gate(Action resend, string? indexName = null, bool logIdentityFailure = false, Action? dropped = null)
    {
        if (!isAWSAvailable || !Online) return false;
        // The environment comes before the identity because it selects the identity pool and
        // region. If it stays NotDefined, neither resend nor dropped runs.
        if (Environment == GameUser.NotDefined)
        {
            StartCoroutine(IpAddressManager.Instance.CheckForLocalUser(t => { if (t != GameUser.NotDefined) resend(); }));
            return false;
        }
        if (string.IsNullOrEmpty(UniqueId))
        {
            // Success is reported only once UniqueId is filled, so the resent call gets past this
            // test instead of fetching again. Both Exception and Processing count as failure here
            // and run dropped.
            FetchUserCognitoId(status =>
            {
                if (status == RequestStatus.Success)
                {
                    // The waiting request goes out before listeners hear of the identity, so
                    // requests they make in answer start after it.
                    resend();
                    OnAWSUniqueIdFatched?.Invoke(true);
                }
                else
                {
                    if (logIdentityFailure) Log.Warn("AWS Exception in Read===index name===" + indexName);
                    dropped?.Invoke();
                }
            });
            return false;
        }
        return true;
    }

    /// <summary>Runs a service call and hands its outcome to the main loop.</summary>
    private static void OnMainLoop<T>(Task<T> call, Action<T?, Exception?> reply) where T : class
    {
        // Taken before the call leaves this thread: the continuation runs on the thread pool, and
        // the reply must be posted to the world that made the request.
        var world = World.Current;
        call.ContinueWith(t => world.Post(() =>
        {
            // GetBaseException unwraps the task's AggregateException to the real cause. A
            // cancelled task carries no exception, so an OperationCanceledException takes its
            // place and the error is never null on failure.
            if (t.IsCompletedSuccessfully) reply(t.Result, null);
            else reply(null, t.Exception?.GetBaseException() ?? new OperationCanceledException());
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Turns an exception thrown before a task exists, for instance while the client is being made,
    /// into a failed task. Without it the exception would reach the caller and the reply would not
    /// run.
    /// </summary>
    private static Task<T> Safely<T>(Func<Task<T>> call)
    {
        try { return call(); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    /// <summary>
    /// Start with a null lastKeyEvaluated; the method passes it to itself for later pages. The
    /// reply can therefore run several times, and the caller must gather rows until completed is
    /// true.
    /// </summary>
    public void QueryDataFromAWS(string _TableName, List<QueryConditions> queryConditions, string? ProjectionExpression, string? IndexName,
        bool ScanIndexForward, int Limit, Dictionary<string, AttributeValue>? lastKeyEvaluated, RowsReply OnQueryDataFatched)
    {
        if (!Gate(() => QueryDataFromAWS(_TableName, queryConditions, ProjectionExpression, IndexName, ScanIndexForward, Limit, lastKeyEvaluated, OnQueryDataFatched),
                IndexName, logIdentityFailure: true)) return;
        var (expression, values) = CloudRequests.Conditions(queryConditions);
        var request = new QueryRequest
        {
            TableName = _TableName,
            KeyConditionExpression = expression,
            ExpressionAttributeValues = values,
            ScanIndexForward = ScanIndexForward,
        };
        if (IndexName != null) request.IndexName = IndexName;
        if (ProjectionExpression != null)
        {
            request.ProjectionExpression = ProjectionExpression;
            request.Select = Amazon.DynamoDBv2.Select.SPECIFIC_ATTRIBUTES;
        }
        // -1 means no limit. Any other value bounds a page and not the total: with Limit 10 and 25
        // matching rows the replies carry 10, 10 and 5 rows, and only the third is completed.
        if (Limit != -1) request.Limit = Limit;
        if (lastKeyEvaluated != null) request.ExclusiveStartKey = lastKeyEvaluated;
        OnMainLoop(Safely(() => Client.QueryAsync(request)), (response, error) =>
        {
            if (response == null)
            {
                Log.Warn("AWS Exception : " + _TableName + "==" + IndexName + " MSG : " + error?.Message);
                // Completed is true on failure as well, so a caller waiting for the last page
                // stops; null rows tell it apart from an empty result.
                OnQueryDataFatched(null, true);
                return;
            }
            var rows = response.Items ?? new List<Dictionary<string, AttributeValue>>();
            if (response.LastEvaluatedKey is { Count: > 0 } next)
            {
                // The page is handed over before the next is requested, which keeps the pages in
                // order. The next request passes the gate like a new one.
                OnQueryDataFatched(rows, false);
                QueryDataFromAWS(_TableName, queryConditions, ProjectionExpression, IndexName, ScanIndexForward, Limit, next, OnQueryDataFatched);
            }
            else OnQueryDataFatched(rows, true);
        });
    }

    public void ScanDataFromAWS(string _TableName, List<QueryConditions>? queryConditions, Dictionary<string, AttributeValue>? lastKeyEvaluated, RowsReply OnScanDataFatched)
    {
        if (!Gate(() => ScanDataFromAWS(_TableName, queryConditions, lastKeyEvaluated, OnScanDataFatched))) return;
        var request = new ScanRequest { TableName = _TableName };
        // Null conditions read the whole table.
        if (queryConditions != null)
        {
            var (expression, values) = CloudRequests.Conditions(queryConditions);
            // A filter applies after the rows are read, so a page can be empty and still have a
            // successor; the end is told by LastEvaluatedKey, not by the row count.
            request.FilterExpression = expression;
            request.ExpressionAttributeValues = values;
        }
        if (lastKeyEvaluated != null) request.ExclusiveStartKey = lastKeyEvaluated;
        OnMainLoop(Safely(() => Client.ScanAsync(request)), (response, error) =>
        {
            if (response == null)
            {
                Log.Warn("AWS Exception : " + _TableName + " MSG : " + error?.Message);
                OnScanDataFatched(null, true);
                return;
            }
            var rows = response.Items ?? new List<Dictionary<string, AttributeValue>>();
            if (response.LastEvaluatedKey is { Count: > 0 } next)
            {
                OnScanDataFatched(rows, false);
                ScanDataFromAWS(_TableName, queryConditions, next, OnScanDataFatched);
            }
            else OnScanDataFatched(rows, true);
        });
    }

    /// <summary>
    /// afList names the row's key and expressionAttributeValues the attributes to change; the rest
    /// of the row stays as it is. DynamoDB creates the row if the key is not there yet.
    /// </summary>
    public void UpdateDataInAWS(string _TableName, List<AttributeField> afList, List<AttributeField> expressionAttributeValues, UpdateExpressionType UET,
        Action<bool>? OnUpdateDataStatus)
    {
        if (!Gate(() => UpdateDataInAWS(_TableName, afList, expressionAttributeValues, UET, OnUpdateDataStatus))) return;
        var (expression, values) = CloudRequests.Update(expressionAttributeValues, UET);
        var request = new UpdateItemRequest
        {
            TableName = _TableName,
            Key = CloudRequests.Plain(afList),
            UpdateExpression = expression,
            ExpressionAttributeValues = values,
        };
        OnMainLoop(Safely(() => Client.UpdateItemAsync(request)), (response, error) =>
        {
            if (response == null) Log.Warn("AWS Exception " + error?.Message);
            // The status runs once the service call has ended, with false for an error; a request
            // stopped by the gate does not get here.
            OnUpdateDataStatus?.Invoke(response != null);
        });
    }

    public void InsertDataInAWS(string _TableName, List<AttributeField> expressionAttributeValues, Action<bool>? OnInsertDataStatus) =>
        InsertDataInAWS(_TableName, expressionAttributeValues, OnInsertDataStatus, null);

    /// <summary>The put, with a call for a request the gate drops after a failed identity attempt.</summary>
    public void InsertDataInAWS(string _TableName, List<AttributeField> expressionAttributeValues, Action<bool>? OnInsertDataStatus, Action? dropped)
    {
        // dropped is passed twice: to the gate for this attempt, and inside the resend so that it
        // is kept for the next one. After a failed identity attempt it runs in place of
        // OnInsertDataStatus.
        if (!Gate(() => InsertDataInAWS(_TableName, expressionAttributeValues, OnInsertDataStatus, dropped), dropped: dropped)) return;
        // A put replaces the whole row with the same key, so attributes left out of the list are
        // lost; use the update to change single attributes.
        var request = new PutItemRequest { TableName = _TableName, Item = CloudRequests.Plain(expressionAttributeValues) };
        OnMainLoop(Safely(() => Client.PutItemAsync(request)), (response, error) =>
        {
            if (response == null) Log.Warn("AWS Exception " + _TableName + " put : " + error?.Message);
            OnInsertDataStatus?.Invoke(response != null);
        });
    }

    /// <summary>Whether a table operation can be sent at all now (started, endpoint set, online).</summary>
    public bool CanSendTableOperations => isAWSAvailable && Online;

    // ---- the consent and erasure writes ----

    private List<AttributeField> ProfileKey() => new() { new("UniqueId", UniqueId, DataType.String) };

    /// <summary>
    /// SET touches just the three delete_request attributes of the profile row. Offline, the
    /// callback does not run.
    /// </summary>
    public void UpdateDeleteReqData_Userprofile(bool DeleteStatus, string Delete_Req_TimeStamp, string Delete_ReqCurrent_TimeStamp, Action<RequestStatus>? callback)
    {
        if (!Online) return;
        UpdateDataInAWS(DataBaseManager.TABLE_UserProfile, ProfileKey(), new List<AttributeField>
        {
            new("delete_request_status", CloudRequests.BoolText(DeleteStatus), DataType.Boolean),
            new("delete_request_timestamp", Delete_Req_TimeStamp, DataType.String),
            new("delete_request_current_timestamp", Delete_ReqCurrent_TimeStamp, DataType.String),
        }, UpdateExpressionType.SET, ok =>
        {
            Log.Info("UpdateDeleteReqData_Userprofile success : " + ok);
            callback?.Invoke(ok ? RequestStatus.Success : RequestStatus.Exception);
        });
    }

    /// <summary>
    /// The erase table's key is "Unique_Id", while the profile table uses "UniqueId"; the two
    /// spellings must not be mixed.
    /// </summary>
    public const string TABLE_DeleteReq = "Personalizedata_DeleteReq_Info";

    public void UpdateDeleteReqData_DeleteTable(bool DeleteStatus, string Delete_Req_TimeStamp, Action<RequestStatus>? callback)
    {
        if (!Online) return;
        // Without a live GDPRController, or with no name on it, the row is written under "tolv".
        var gameName = Cloud.GDPRController.Instance?.GameName ?? "tolv";
        UpdateDataInAWS(TABLE_DeleteReq, new List<AttributeField> { new("Unique_Id", UniqueId, DataType.String) }, new List<AttributeField>
        {
            new("GameName", gameName, DataType.String),
            new("Delete_Time", Delete_Req_TimeStamp, DataType.String),
        }, UpdateExpressionType.SET, ok => callback?.Invoke(ok ? RequestStatus.Success : RequestStatus.Exception));
    }

    /// <summary>Removes the player's erase row; sent at once, before the cloud layer has started too.</summary>
    public void DeleteRecordFrom_DeleteReqTable(Action<RequestStatus>? callback)
    {
        if (!Online) return;
        // Deleting a row that does not exist succeeds in DynamoDB, so Success means the row is
        // gone, not that there was one.
        var request = new DeleteItemRequest
        {
            TableName = TABLE_DeleteReq,
            Key = CloudRequests.Plain(new List<AttributeField> { new("Unique_Id", UniqueId, DataType.String) }),
        };
        OnMainLoop(Safely(() => Client.DeleteItemAsync(request)), (response, error) =>
        {
            if (response == null) Log.Warn("AWS Exception delete request row : " + error?.Message);
            callback?.Invoke(response != null ? RequestStatus.Success : RequestStatus.Exception);
        });
    }

    /// <summary>Writes the personalised-ads choice to the player's row; the result is not reported.</summary>
    public void UpdatePersonalizeData()
    {
        // The choice is turned into fields now, so a request the gate sends later still writes the
        // values of this moment.
        var d = GDPRController.UserGDPR_Data;
        UpdateDataInAWS(DataBaseManager.TABLE_UserProfile, ProfileKey(), new List<AttributeField>
        {
            new("ads_personalized_modified", CloudRequests.BoolText(d.ads_personalized_modified), DataType.Boolean),
            new("ads_personalized_status", CloudRequests.BoolText(d.ads_personalized_status), DataType.Boolean),
            new("ads_personalized_timeStamp", d.ads_personalized_timeStamp, DataType.String),
        }, UpdateExpressionType.SET, null);
    }
}
