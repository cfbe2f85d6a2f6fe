using System.Globalization;
using Tolvane.MatchCore;

namespace Tolvane.MatchServer;

/// <summary>
/// Rooms a random join may take are kept by their signature: the lobby, the maximum players and the whole-number
/// lobby properties, the only things a join filter can ask about. A join looks at the few signatures, never at rooms.
/// </summary>
public static class OpenRooms
{
    /// <summary>True when a random join may take the room: visible, with a free seat, and seated by its creator.</summary>
    public static bool Offered(RoomState r) => r.IsVisible && r.Players.Count > 0 && RoomRules.HasSeat(r);

    public static string Signature(RoomState r)
    {
        var parts = new List<string> { r.Lobby, r.MaxPlayers.ToString(CultureInfo.InvariantCulture) };
        foreach (var key in r.LobbyProperties.Distinct().Order(StringComparer.Ordinal))
            if (r.Properties.TryGetValue(key, out var v) && v.Kind is WireKind.Int32 or WireKind.Byte)
                parts.Add(key + "=" + v.Int.ToString(CultureInfo.InvariantCulture));
        return string.Join("|", parts);
    }

    /// <summary>True when rooms of the signature are in the lobby, of the expected size (0: any) and meet the filter.</summary>
    public static bool Fits(string signature, string lobby, LobbyFilter filter, int expectedMaxPlayers)
    {
        var parts = signature.Split('|');
        if (parts.Length < 2 || parts[0] != lobby) return false;
        if (expectedMaxPlayers != 0 && parts[1] != expectedMaxPlayers.ToString(CultureInfo.InvariantCulture)) return false;
        var view = new Dictionary<string, WireValue>();
        foreach (var part in parts.Skip(2))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && long.TryParse(part[(eq + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                view[part[..eq]] = new WireValue { Kind = WireKind.Int32, Int = n };
        }
        return filter.Matches(view);
    }
}
