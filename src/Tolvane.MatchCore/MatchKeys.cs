/*
 * Decides which property keys a room or player may carry, with the wire kind and largest size of
 * each value. RoomRules asks for a rule per written key and refuses the write when the answer is
 * null. Value ranges, such as that of currentRoundNo, are checked there and not here.
 */
namespace Tolvane.MatchCore;

/// <summary>The room and player properties the game uses, and the rules their values must meet.</summary>
public static class MatchKeys
{
    public const string Lobby = "UserGameMode";
    public const string C0 = "C0", C1 = "C1";
    public const string RoundPrefix = "MultiPlayerCsvFileParameter";
    public const string CurrentRoundNo = "currentRoundNo";
    public const string CurrentMode = "currentMode";
    public const string StartTime = "StartTime";

    public const string UserRank = "UserRank", UserLeauge = "UserLeauge", UserName = "UserName",
        UserNickName = "UserNickName", PlayerDP = "PlayerDP", ShapeAndColor = "ShapeAndColor";

    /// <summary>The join filter every search uses.</summary>
    public static readonly string JoinFilter = $"{C0}=0 AND {C1}={MatchLimits.MaxPlayers}";

    /// <summary>
    /// C0 and C1 differ in kind, but LobbyFilter.Matches accepts Int32 and Byte alike, so
    /// JoinFilter can test both.
    /// </summary>
    private static readonly Dictionary<string, PropertyRule> room = new()
    {
        [C0] = new(WireKind.Int32, 8),
        [C1] = new(WireKind.Byte, 8),
        [CurrentRoundNo] = new(WireKind.Int32, 8),
        [CurrentMode] = new(WireKind.Text, MatchLimits.NameChars),
        [StartTime] = new(WireKind.Double, 8),
    };

    private static readonly Dictionary<string, PropertyRule> player = new()
    {
        [UserRank] = new(WireKind.Int32, 8),
        [UserLeauge] = new(WireKind.Int32, 8),
        [UserName] = new(WireKind.Text, MatchLimits.NameChars),
        [UserNickName] = new(WireKind.Text, MatchLimits.NameChars),
        [PlayerDP] = new(WireKind.Bytes, MatchLimits.PictureBytes),
        [ShapeAndColor] = new(WireKind.Text, MatchLimits.NameChars),
    };

    public static string RoundKey(int index) => RoundPrefix + index;

    /// <summary>The round index of a round key ("MultiPlayerCsvFileParameter3" is 3), or -1.</summary>
    public static int RoundIndexOf(string key)
    {
        if (!key.StartsWith(RoundPrefix, StringComparison.Ordinal)) return -1;
        var digits = key[RoundPrefix.Length..];
        // Refusing a leading zero gives each index a single spelling: "3" is accepted, "03" is
        // not. Two digits at most also keep int.Parse from overflowing.
        if (digits.Length is 0 or > 2 || digits.Any(c => c is < '0' or > '9') || (digits.Length > 1 && digits[0] == '0')) return -1;
        int i = int.Parse(digits);
        // With MaxRounds at 10 the valid indexes are 0 to 9, so a suffix of "10" parses but still
        // answers -1.
        return i < MatchLimits.MaxRounds ? i : -1;
    }

    /// <summary>
    /// Fixed names are tried first; round keys have no table entry and get their rule from the
    /// pattern.
    /// </summary>
    public static PropertyRule? RoomRule(string key) =>
        room.TryGetValue(key, out var rule) ? rule : RoundIndexOf(key) >= 0 ? new(WireKind.Bytes, MatchLimits.RoundBytes) : null;

    public static PropertyRule? PlayerRule(string key) => player.GetValueOrDefault(key);
}
