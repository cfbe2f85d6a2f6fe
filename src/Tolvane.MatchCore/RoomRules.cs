using System.Security.Cryptography;

namespace Tolvane.MatchCore;

/// <summary>
/// The rules of a room, as plain functions over <see cref="RoomState"/>: creation, seats, leaving and dropping,
/// the master hand-over, inactive seats and their time-to-live, rejoining, and the checks on property writes.
/// Each function changes only the state it is given; the store decides how that is made atomic.
/// </summary>
public static class RoomRules
{
    /// <summary>Why the options cannot make a room, or null.</summary>
    public static string? CheckOptions(RoomOptions o, double now)
    {
        if (!IsName(o.Name)) return "room name must be 1 to 40 letters, digits or _";
        if (o.Lobby != MatchKeys.Lobby) return "unknown lobby";
        if (o.MaxPlayers is < 1 or > MatchLimits.MaxPlayers) return "max players must be 1 or 2";
        if (o.PlayerTtlMs is < 0 or > MatchLimits.MaxPlayerTtlMs) return "player time-to-live out of range";
        if (o.EmptyRoomTtlMs != 0) return "empty rooms are not kept";
        if (o.LobbyProperties.Count > 8 || o.LobbyProperties.Any(k => MatchKeys.RoomRule(k) == null)) return "unknown lobby property";
        return CheckRoomProperties(o.Properties, now);
    }

    public static bool IsName(string? s) =>
        s != null && s.Length is > 0 and <= MatchLimits.NameChars && s.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>Why a nickname or user id is refused, or null.</summary>
    public static string? CheckPlayerName(string? s) =>
        s == null || s.Length > MatchLimits.NameChars || s.Any(char.IsControl) ? "names are at most 40 characters, without control characters" : null;

    public static RoomState Create(RoomOptions o) => new()
    {
        Name = o.Name, Lobby = o.Lobby, IsOpen = o.IsOpen, IsVisible = o.IsVisible, MaxPlayers = o.MaxPlayers,
        PublishUserId = o.PublishUserId, PlayerTtlMs = o.PlayerTtlMs, LobbyProperties = new(o.LobbyProperties),
        Properties = new(o.Properties),
    };

    /// <summary>True when the room takes a new player (open and a free seat; inactive players keep theirs).</summary>
    public static bool HasSeat(RoomState r) => r.IsOpen && r.Players.Count < r.MaxPlayers;

    /// <summary>Seats the player when there is a seat; the first seat becomes the master.</summary>
    public static PlayerState? Seat(RoomState r, JoiningPlayer who)
    {
        if (!HasSeat(r)) return null;
        var p = new PlayerState
        {
            Actor = r.NextActor++, UserId = who.UserId, NickName = who.NickName, RejoinToken = NewToken(),
            Properties = who.Properties != null ? new(who.Properties) : new(),
        };
        r.Players.Add(p);
        if (r.Player(r.MasterActor) == null) r.MasterActor = p.Actor;
        r.Version++;
        return p;
    }

    public static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    /// <summary>The player leaves for good. Answers the new master when it changed, else 0.</summary>
    public static int Leave(RoomState r, int actor)
    {
        if (r.Players.RemoveAll(p => p.Actor == actor) == 0) return 0;
        r.Version++;
        return actor == r.MasterActor ? HandOverMaster(r) : 0;
    }

    /// <summary>
    /// The player's connection is gone: with a time-to-live it keeps its seat, inactive, until then; without one it
    /// leaves. Answers the new master when it changed, else 0.
    /// </summary>
    public static int Drop(RoomState r, int actor, double now)
    {
        var p = r.Player(actor);
        if (p == null) return 0;
        if (r.PlayerTtlMs <= 0) return Leave(r, actor);
        p.Inactive = true;
        p.InactiveUntil = now + r.PlayerTtlMs / 1000.0;
        r.Version++;
        return actor == r.MasterActor ? HandOverMaster(r) : 0;
    }

    /// <summary>Gives up inactive seats whose time-to-live has passed; answers their actors.</summary>
    public static List<int> Expire(RoomState r, double now)
    {
        var gone = r.Players.Where(p => p.Inactive && p.InactiveUntil <= now).Select(p => p.Actor).ToList();
        if (gone.Count == 0) return gone;
        r.Players.RemoveAll(p => gone.Contains(p.Actor));
        r.Version++;
        if (r.Player(r.MasterActor) == null) HandOverMaster(r);
        return gone;
    }

    /// <summary>Takes back the seat that the token proves, when it is still held; answers it, or null.</summary>
    public static PlayerState? Rejoin(RoomState r, string? token, double now)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var p = r.Players.FirstOrDefault(x => CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(x.RejoinToken), System.Text.Encoding.ASCII.GetBytes(token)));
        if (p == null || (p.Inactive && p.InactiveUntil <= now)) return null;
        p.Inactive = false;
        p.InactiveUntil = 0;
        if (r.Player(r.MasterActor) is not { Inactive: false }) r.MasterActor = p.Actor;
        r.Version++;
        return p;
    }

    /// <summary>The master moves to the active player with the lowest number, or to nobody. Answers the new master.</summary>
    public static int HandOverMaster(RoomState r)
    {
        var next = r.Players.Where(p => !p.Inactive && p.Actor != r.MasterActor).OrderBy(p => p.Actor).FirstOrDefault()
            ?? r.Players.Where(p => !p.Inactive).OrderBy(p => p.Actor).FirstOrDefault();
        int before = r.MasterActor;
        r.MasterActor = next?.Actor ?? 0;
        if (r.MasterActor != before) r.Version++;
        return r.MasterActor;
    }

    /// <summary>A room with no seat held, active or inactive, is dropped.</summary>
    public static bool IsEmpty(RoomState r) => r.Players.Count == 0;

    /// <summary>Why a room property write is refused, or null.</summary>
    public static string? CheckRoomProperties(IReadOnlyDictionary<string, WireValue>? props, double now)
    {
        if (props == null) return "no properties";
        if (props.Count > 32) return "too many properties";
        foreach (var (key, value) in props)
        {
            var rule = MatchKeys.RoomRule(key);
            if (rule == null) return $"unknown room property {Short(key)}";
            var why = CheckValue(key, value, rule);
            if (why != null) return why;
            if (key == MatchKeys.CurrentRoundNo && value.Int is < 1 or > MatchLimits.MaxRounds) return "currentRoundNo must be 1 to 10";
            if (key == MatchKeys.StartTime && (value.Number <= 0 || value.Number > now + MatchLimits.StartTimeAhead)) return "StartTime must be at most 30 s ahead";
        }
        return null;
    }

    /// <summary>Why a player property write is refused, or null.</summary>
    public static string? CheckPlayerProperties(IReadOnlyDictionary<string, WireValue>? props)
    {
        if (props == null) return "no properties";
        if (props.Count > 16) return "too many properties";
        foreach (var (key, value) in props)
        {
            var rule = MatchKeys.PlayerRule(key);
            if (rule == null) return $"unknown player property {Short(key)}";
            var why = CheckValue(key, value, rule);
            if (why != null) return why;
        }
        return null;
    }

    private static string? CheckValue(string key, WireValue? value, PropertyRule rule)
    {
        if (value == null || !value.IsWellFormed) return $"{key} is malformed";
        if (value.Kind != rule.Kind) return $"{key} must be {rule.Kind}, not {value.Kind}";
        if (value.Size > rule.MaxSize) return $"{key} is larger than {rule.MaxSize}";
        return null;
    }

    /// <summary>Applies a checked room property write; a new "StartTime" starts a new count of solved rounds.</summary>
    public static void ApplyRoomProperties(RoomState r, IReadOnlyDictionary<string, WireValue> props)
    {
        foreach (var (k, v) in props) r.Properties[k] = v;
        if (props.ContainsKey(MatchKeys.StartTime))
            foreach (var p in r.Players) { p.SolvedRounds.Clear(); p.CurrentRound = 0; }
        r.Version++;
    }

    internal static string Short(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
