/*
 * Offers the table operations over the signed REST client, with the same argument types and reply
 * delegates as the SDK versions. Each method turns its conditions or fields into REST items with
 * CloudRequests.ToItems, hands them to the shared AwsRest instance and translates the answer back
 * for the caller. None of them passes through Gate here.
 */
using Amazon.DynamoDBv2.Model;

namespace Tolvane.Cloud;

public sealed partial class AWSManager
{
    /// <summary>
    /// Each field keeps both its text and its number form; a name occurring twice in one row makes
    /// ToDictionary throw.
    /// </summary>
    private static List<Dictionary<string, AttributeValue>> ToMaps(List<List<KeyValuePair<string, RestValue>>> rows) =>
        rows.Select(r => r.ToDictionary(p => p.Key, p => new AttributeValue { S = p.Value.S, N = p.Value.N })).ToList();

    public void QueryDataFromAWSPHP(string _TableName, List<QueryConditions> queryConditions, string processIdentifier, string? ProjectionExpression,
        string? IndexName, RowsReply OnQueryDataFatched) =>
        AwsRest.Instance.QuaryReq(_TableName, CloudRequests.ToItems(queryConditions), ProjectionExpression ?? "", IndexName ?? "",
            (ok, rows) => OnQueryDataFatched(ok ? ToMaps(rows) : null, ok));

    /// <summary>
    /// Null conditions stay null rather than becoming an empty list. The reply is marked completed
    /// either way, so null rows are the sign of failure.
    /// </summary>
    public void ScanDataFromAWSPHP(string _TableName, List<QueryConditions>? queryConditions, RowsReply OnScanDataFatched) =>
        AwsRest.Instance.ScanReq(_TableName, queryConditions == null ? null : CloudRequests.ToItems(queryConditions),
            (ok, rows) => OnScanDataFatched(ok ? ToMaps(rows) : null, true));

    /// <summary>
    /// ADD travels as 1 and any other update type as 0.
    /// </summary>
    public void UpdateDataFromAWSPHP(string _TableName, List<AttributeField> afList, List<AttributeField> expressionAttributeValues, UpdateExpressionType UET,
        string processIdentifier, string origin, Action<bool>? OnUpdateDataStatus) =>
        AwsRest.Instance.UpdateReq(_TableName, CloudRequests.ToItems(afList), CloudRequests.ToItems(expressionAttributeValues),
            UET == UpdateExpressionType.ADD ? 1 : 0, ok => OnUpdateDataStatus?.Invoke(ok), "NotSet");

    public void InsertDataFromAWSPHP(string _TableName, List<AttributeField> expressionAttributeValues, Action<bool>? OnInsertDataStatus) =>
        AwsRest.Instance.InsertReq(_TableName, CloudRequests.ToItems(expressionAttributeValues), ok => OnInsertDataStatus?.Invoke(ok), "NotSet");
}
