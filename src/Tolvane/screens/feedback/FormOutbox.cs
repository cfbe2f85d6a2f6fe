/*
 * Keeps form rows on disk until the cloud confirms them. Keep appends a row to the file of its
 * kind and passes it to Send; SendKept sends all rows still on disk, either directly or when the
 * cloud reports the player's identity. A successful reply removes the row from the file, a failed
 * one leaves it there. The ids in inFlight are shared by these paths, so a row already on its way
 * is not sent twice.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Tolvane.Cloud;
using Tolvane.Engine;
using Tolvane.Engine.Storage;

namespace Tolvane.Screens;

/// <summary>
/// Rows of the feedback and support forms wait in outbox/feedback.jsonl and outbox/support.jsonl of the data
/// folder until the cloud reports them stored; rows still kept are sent again at the next start.
/// </summary>
public static class FormOutbox
{
    public const string Feedback = "feedback", Support = "support";
    /// <summary>
    /// Limit for reading only; Write does not check it.
    /// </summary>
    private const long MaxBytes = 1024 * 1024;
    private static readonly HashSet<string> inFlight = new();

    public static string PathOf(string kind) => Path.Combine(Application.persistentDataPath, "outbox", kind + ".jsonl");

    /// <summary>Keeps a row (written at once) and sends it.</summary>
    public static void Keep(string kind, string email, string message, string third)
    {
        var id = Guid.NewGuid().ToString("N");
        // Send reads the third value under the same key, "name" for feedback and "topic" for
        // support, so both places must change together.
        var row = new JsonObject { ["id"] = id, ["email"] = email, ["message"] = message, [kind == Feedback ? "name" : "topic"] = third };
        var rows = Read(kind);
        rows.Add(row);
        // Written before sending, so the row survives if the program ends before the reply.
        Write(kind, rows);
        Log.Info($"FormOutbox : {kind} row {id} kept until it is stored");
        Send(kind, row);
    }

    /// <summary>
    /// Held in a field because removing a handler needs the same delegate that was added.
    /// </summary>
    private static readonly Action<bool> onIdentity = _ => SendKept();

    /// <summary>Sends the kept rows again once the cloud has the player's identity (one subscription at most).</summary>
    public static void SendWhenCloudReady()
    {
        AWSManager.OnAWSUniqueIdFatched -= onIdentity;
        AWSManager.OnAWSUniqueIdFatched += onIdentity;
    }

    /// <summary>At start: sends every kept row again.</summary>
    public static void SendKept()
    {
        foreach (var kind in new[] { Feedback, Support })
            foreach (var row in Read(kind)) Send(kind, row);
    }

    /// <summary>
    /// Gives the usable rows, or an empty list if there is no file. A file that cannot be read is
    /// moved to ".bad", replacing an earlier one, so the next Write starts afresh.
    /// </summary>
    public static List<JsonObject> Read(string kind)
    {
        var rows = new List<JsonObject>();
        var path = PathOf(kind);
        if (!File.Exists(path)) return rows;
        string text;
        try { text = AtomicFile.ReadAllTextCapped(path, MaxBytes); }
        catch (Exception e)
        {
            Log.Warn($"FormOutbox : {kind} outbox unreadable ({e.GetType().Name}); set aside");
            try { File.Move(path, path + ".bad", true); } catch (IOException) { }
            return rows;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                // Only id and message are required; other missing values are later read as empty
                // text.
                if (JsonNode.Parse(line) is JsonObject o && o["id"] is JsonValue && o["message"] is JsonValue) rows.Add(o);
                else Log.Warn($"FormOutbox : a {kind} outbox line is not a row; skipped");
            }
            catch (JsonException) { Log.Warn($"FormOutbox : a {kind} outbox line is not JSON; skipped"); }
        }
        return rows;
    }

    private static void Write(string kind, List<JsonObject> rows)
    {
        var path = PathOf(kind);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // JSON escapes line breaks inside a message, so each row stays on one line and Read can
        // split at "\n".
        AtomicFile.WriteAllText(path, string.Concat(rows.Select(r => r.ToJsonString() + "\n")));
    }

    private static string S(JsonObject row, string key) => row[key]?.GetValue<string>() ?? "";

    private static void Send(string kind, JsonObject row)
    {
        var id = S(row, "id");
        if (!inFlight.Add(id)) return;
        if (DataBaseManager.Instance is not { } cloud)
        {
            // Released again, otherwise a later SendKept would skip this row.
            inFlight.Remove(id);
            Log.Info($"FormOutbox : no cloud yet; {kind} row {id} stays kept");
            return;
        }
        void Done(bool ok)
        {
            inFlight.Remove(id);
            if (!ok)
            {
                Log.Info($"FormOutbox : {kind} row {id} not stored; kept for the next start");
                return;
            }
            // The file is read anew because rows may have been added since the sending began; only
            // the row with this id is removed.
            var rows = Read(kind);
            rows.RemoveAll(r => S(r, "id") == id);
            Write(kind, rows);
            Log.Info($"FormOutbox : {kind} row {id} stored");
        }
        if (kind == Feedback) cloud.SendFeedbackDataToAWS(S(row, "email"), S(row, "message"), S(row, "name"), Done);
        else cloud.SendSupportDataToAWS(S(row, "email"), S(row, "message"), S(row, "topic"), Done);
    }

    internal static void ResetForTests() => inFlight.Clear();
}
