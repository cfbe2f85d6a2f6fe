/*
 * Keeps the last-level counters in a cloud table through AWSManager, one row per game name. Every
 * value is sent as a string, and Query flattens the attributes it reads back to plain text.
 */
namespace Tolvane.Cloud;

/// <summary>The last-level row through the cloud tables.</summary>
public sealed class CloudLastLevelStore : ILastLevelStore
{
    public const string TableName = "LastLevelDetails";

    public void Query(string gameName, Action<List<Dictionary<string, string>>?> reply)
    {
        // Without a manager reply is not called at all, so a caller must not wait for it.
        var aws = AWSManager.Instance;
        if (aws == null) return;
        // Guards against a callback that comes once per page: only the first is passed on, so the
        // caller counts a player once.
        bool answered = false;
        aws.QueryDataFromAWS(TableName, new List<QueryConditions> { new("GameName", gameName, DataType.String, conditionExpression.Equals) },
            null, null, true, -1, null, (rows, _) =>
            {
                // the row is keyed by the game name: one page answers
                if (answered) return;
                answered = true;
                // A string value is preferred, then a number's text, then an empty text. Null rows
                // stay null, which keeps a failed query apart from an empty result.
                reply(rows?.Select(r => r.ToDictionary(p => p.Key, p => p.Value.S ?? p.Value.N ?? "")).ToList());
            });
    }

    /// <summary>
    /// The game name picks the row; entries holds only the attributes to change, so the others keep
    /// their values.
    /// </summary>
    public void Update(string gameName, IReadOnlyList<(string Name, string Value)> entries, Action<bool> reply) =>
        AWSManager.Instance?.UpdateDataInAWS(TableName, new List<AttributeField> { new("GameName", gameName, DataType.String) },
            entries.Select(e => new AttributeField(e.Name, e.Value, DataType.String)).ToList(), UpdateExpressionType.SET, reply);

    public void Insert(string gameName, string minus, string last, string plus, Action<bool> reply) =>
        AWSManager.Instance?.InsertDataInAWS(TableName, new List<AttributeField>
        {
            new("GameName", gameName, DataType.String),
            new("LastLevelMinus", minus, DataType.String),
            new("LastLevel", last, DataType.String),
            new("LastLevelPlus", plus, DataType.String),
        }, reply);
}
