/*
 * Counts a player by reading a shared row, raising a number in it and writing it back.
 * EntryInLastLevelTable filters the call and queries the store; the reply goes through
 * FillLastLevelData into the fields, from which LastLevelTableUpdate chooses the entries to insert
 * or update. Each entry is a level and a count in one text, such as "1900_7". Two PlayerPrefs
 * marks remember what this device has already counted, and they change only after a successful
 * write.
 */
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Cloud;

/// <summary>
/// Shared counters of how far players get near the end of the published levels: the level 100 below the last
/// (minus), the last level, and the first level beyond an older last level (plus). Test devices never count.
/// </summary>
public sealed class LastLevelController : MonoBehaviour
{
    private static LastLevelController? instance;
    public static LastLevelController? Instance => EngineObject.IsAlive(instance) ? instance : null;

    public string _GameName = "Tessellon";
    public string TableName = CloudLastLevelStore.TableName;
    public string LastLevel_100 = "", LastLevel_1 = "", LastLevel = "";
    public int LastLevel_100_No, LastLevel_1_No, LastLevel_No;
    public int LastLevel_100_Count, LastLevel_1_Count, LastLevel_Count;
    /// <summary>
    /// The name without its suffix; comparing it with _GameName shows whether the suffix has been
    /// added yet.
    /// </summary>
    public string Pre_GameName = "";
    public bool isEntryExists;
    /// <summary>
    /// Distance of the minus level from the end: with 2000 levels it is level 1900.
    /// </summary>
    public int MinusValue = 100;

    public ILastLevelStore Store = new CloudLastLevelStore();
    public static Func<bool> IsTestDevice { get; set; } = () => IpAddressManager.HasInstance && IpAddressManager.Instance.isTestDevice;
    public static Func<string> Platform { get; set; } = () => UserProfile.HasInstance ? UserProfile.Instance.PlatForm : "Google";

    /// <summary>
    /// Holds the minus level this device was last counted for.
    /// </summary>
    public const string MinusDoneKey = "LastLevelMinusEntryDone";
    /// <summary>
    /// Holds the level after the last one this device was counted for, and exists only until that
    /// next level has been counted in the plus entry.
    /// </summary>
    public const string LastDoneKey = "LastLevelEntryDone";

    protected override void Awake()
    {
        instance ??= this;
        Pre_GameName = _GameName;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// Written with the invariant culture because FillLastLevelData parses it that way: level 1900
    /// and count 7 give "1900_7".
    /// </summary>
    private static string Entry(int level, int count) =>
        level.ToString(CultureInfo.InvariantCulture) + "_" + count.ToString(CultureInfo.InvariantCulture);

    public void EntryInLastLevelTable(int completedLevel, int totalLevels, bool isPaying)
    {
        if (IsTestDevice()) { Log.Info("LastLevel : test device, not counted"); return; }
        // Adds the suffix once, for example "Tessellon_Google_NP", so platforms and paying groups
        // have separate rows. Without the comparison each call would lengthen the name.
        if (_GameName == Pre_GameName) _GameName = Pre_GameName + "_" + Platform() + (isPaying ? "_P" : "_NP");
        // With 2000 levels and a distance of 100, level 1899 stops here and 1900 goes on, which
        // spares a query for most of the game.
        if (completedLevel < totalLevels - MinusValue) return;
        Log.Info($"LastLevel : level {completedLevel} of {totalLevels}, reading {_GameName}");
        Store.Query(_GameName, rows =>
        {
            // Null means a failed query, not a missing row. Going on would treat it as empty and
            // insert a fresh row over counts that may exist.
            if (rows == null) { Log.Info("LastLevel : query failed; nothing written"); return; }
            isEntryExists = rows.Count > 0;
            if (isEntryExists && !FillLastLevelData(rows)) return;
            LastLevelTableUpdate(completedLevel, totalLevels, isPaying);
        });
    }

    /// <summary>Reads the entries of the rows; false (logged) when an entry is not a level and a count joined by "_".</summary>
    public bool FillLastLevelData(List<Dictionary<string, string>> rows)
    {
        foreach (var row in rows)
            foreach (var (name, text) in row)
            {
                // Other attributes are passed over; GameName itself contains "_" and would fail
                // the parsing below.
                if (name is not ("LastLevelMinus" or "LastLevel" or "LastLevelPlus")) continue;
                var parts = text.Split('_');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var no)
                    || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
                {
                    Log.Warn($"LastLevel : {name} holds \"{text}\", not a level and a count; nothing written");
                    // Fields read before the bad entry keep their new values, but the caller
                    // stops, so no write is built on them.
                    return false;
                }
                switch (name)
                {
                    case "LastLevelMinus": (LastLevel_100, LastLevel_100_No, LastLevel_100_Count) = (text, no, count); break;
                    case "LastLevel": (LastLevel, LastLevel_No, LastLevel_Count) = (text, no, count); break;
                    default: (LastLevel_1, LastLevel_1_No, LastLevel_1_Count) = (text, no, count); break;
                }
            }
        return true;
    }

    /// <summary>
    /// Relies on isEntryExists and on the numbers and counts that FillLastLevelData has just set.
    /// </summary>
    public void LastLevelTableUpdate(int completedLevel, int totalLevels, bool isPaying)
    {
        int C = completedLevel, T = totalLevels, M = MinusValue;
        if (!isEntryExists)
        {
            if (C < T - M) return;
            LastLevel = Entry(T, 0);
            // With T = 2000 and M = 100 the new row is "1900_1", "2000_0" and "2001_0": the player
            // who creates it is counted in the minus entry.
            LastLevel_100 = Entry(T - M, 1);
            LastLevel_1 = Entry(T + 1, 0);
            Log.Info("LastLevel : new row " + LastLevel_100 + " " + LastLevel + " " + LastLevel_1);
            InsertLastLevelDetails(T - M);
            return;
        }
        if (C == T && T == LastLevel_No)
        {
            // The row is already about this last level: "2000_5" becomes "2000_6".
            LastLevel = Entry(T, LastLevel_Count + 1);
            UpdateLastLevelDetails("", LastLevel, "", T);
        }
        else if (C == T && T > LastLevel_No)
        {
            // Levels were added since the row was written, so the entry moves to the new last
            // level and its count starts again at 1.
            LastLevel = Entry(T, 1);
            UpdateLastLevelDetails("", LastLevel, "", T);
        }
        else
        {
            string? minus = null;
            int minusLevel = T - M;
            if (C == minusLevel && C == LastLevel_100_No) minus = Entry(minusLevel, LastLevel_100_Count + 1);
            else if (!PlayerPrefs.HasKey(MinusDoneKey) && C == minusLevel && C > LastLevel_100_No) minus = Entry(minusLevel, 1);
            else
            {
                // Reached by players who are past the minus level or not yet counted for it. A
                // missing mark reads as 0, so with minus level 1900 and row "1900_7" a player at
                // 1950 makes it "1900_8"; the mark then becomes 1900 and level 1951 adds nothing.
                // If the mark and the row both say 1800, the row moves on to "1900_1".
                int g = PlayerPrefs.GetInt(MinusDoneKey, 0);
                if (g < minusLevel) minus = LastLevel_100_No == g ? Entry(minusLevel, 1) : Entry(minusLevel, LastLevel_100_Count + 1);
            }
            if (minus != null)
            {
                LastLevel_100 = minus;
                UpdateLastLevelDetails(LastLevel_100, "", "", minusLevel);
            }
        }

        string? plus = null;
        // Only a device already counted at an older last level can count here. After finishing
        // 2000 of 2000 its mark is 2001; once more levels exist, completing 2001 turns "2001_4"
        // into "2001_5". If the row still names a lower level, it moves to the mark's level with
        // count 1.
        if (PlayerPrefs.HasKey(LastDoneKey))
        {
            int e = PlayerPrefs.GetInt(LastDoneKey, 0);
            if (LastLevel_1_No <= T + 1 && C == LastLevel_1_No) plus = Entry(LastLevel_1_No, LastLevel_1_Count + 1);
            else if (e > LastLevel_1_No && C == e) plus = Entry(e, 1);
        }
        if (plus != null)
        {
            LastLevel_1 = plus;
            UpdateLastLevelDetails("", "", LastLevel_1, 0);
        }
    }

    /// <summary>
    /// An empty text leaves its entry out of the write. Callers here pass exactly one filled text,
    /// and which one it is decides the mark to change on success.
    /// </summary>
    public void UpdateLastLevelDetails(string minusText, string lastText, string plusText, int entryLevel)
    {
        var entries = new List<(string, string)>();
        if (minusText.Length > 0) entries.Add(("LastLevelMinus", minusText));
        if (lastText.Length > 0) entries.Add(("LastLevel", lastText));
        if (plusText.Length > 0) entries.Add(("LastLevelPlus", plusText));
        Log.Info($"LastLevel : writing {string.Join(", ", entries.Select(e => e.Item1 + "=" + e.Item2))}");
        Store.Update(_GameName, entries, ok =>
        {
            Log.Info("LastLevel : write " + (ok ? "done" : "failed"));
            // A failed write leaves the marks alone, so the device does not take itself as
            // counted.
            if (!ok) return;
            // After last level 2000 the mark is 2001, the level whose completion the plus entry
            // waits for. A plus write removes the mark, so that level counts once per device.
            if (lastText.Length > 0) PlayerPrefs.SetInt(LastDoneKey, entryLevel + 1);
            else if (plusText.Length > 0) PlayerPrefs.DeleteKey(LastDoneKey);
            else if (minusText.Length > 0) PlayerPrefs.SetInt(MinusDoneKey, entryLevel);
        });
    }

    public void InsertLastLevelDetails(int entryLevel) =>
        Store.Insert(_GameName, LastLevel_100, LastLevel, LastLevel_1, ok =>
        {
            Log.Info("LastLevel : new row " + (ok ? "written" : "failed"));
            // The new row already counts this player at the minus level; the mark keeps the next
            // completed level from adding them again.
            if (ok) PlayerPrefs.SetInt(MinusDoneKey, entryLevel);
        });

    internal static void ResetStaticsForTests()
    {
        instance = null;
        IsTestDevice = () => IpAddressManager.HasInstance && IpAddressManager.Instance.isTestDevice;
        Platform = () => UserProfile.HasInstance ? UserProfile.Instance.PlatForm : "Google";
    }
}
