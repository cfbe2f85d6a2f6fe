using System.Globalization;
using Tolvane.Engine.Rendering;
using Tolvane.MatchCore;

namespace Tolvane.Multiplayer;

/// <summary>
/// Reads an opponent's profile from its player properties, trusting nothing: the league within 1 to 10, names cut to
/// 40 characters, and a picture only when it is a PNG of at most 512 x 512 (else the default picture).
/// </summary>
public static class OpponentProfile
{
    public const int MaxPictureSide = 512;

    public static OtherPlayerData Read(PlayerSnapshot player, Sprite? defaultPicture)
    {
        var p = player.Properties;
        var data = new OtherPlayerData { userId = Cut(player.UserId), nikName = Cut(player.NickName), PlayerDP = defaultPicture };
        if (p.TryGetValue(MatchKeys.UserRank, out var rank)) data.UserRank = Math.Max(0, Number(rank));
        data.UserLeauge = Math.Clamp(p.TryGetValue(MatchKeys.UserLeauge, out var league) ? Number(league) : 1, 1, 10);
        if (p.TryGetValue(MatchKeys.ShapeAndColor, out var shape) && shape.Kind == WireKind.Text) data.ShapeAndColor = Cut(shape.Text);
        if (p.TryGetValue(MatchKeys.UserName, out var name) && name.Kind == WireKind.Text) data.nikName = Cut(name.Text);
        if (p.TryGetValue(MatchKeys.UserNickName, out var nick) && nick.Kind == WireKind.Text && nick.Text is { Length: > 0 } n && n != "NA") data.nikName = Cut(n);
        if (p.TryGetValue(MatchKeys.PlayerDP, out var dp) && dp.Kind == WireKind.Bytes && Picture(dp.Bytes) is { } sprite) data.PlayerDP = sprite;
        return data;
    }

    /// <summary>A whole number from the value's text (the value may be a number or a text); 0 when it is none.</summary>
    private static int Number(WireValue v) => v.Kind switch
    {
        WireKind.Int32 or WireKind.Byte => (int)v.Int,
        WireKind.Text => int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0,
        _ => 0,
    };

    private static string Cut(string? s) => s == null ? "" : s.Length > MatchLimits.NameChars ? s[..MatchLimits.NameChars] : s;

    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The picture, or null when the bytes are no PNG of at most 512 x 512 or do not decode.</summary>
    public static Sprite? Picture(byte[]? bytes)
    {
        if (bytes == null || !IsPeerPicture(bytes)) return null;
        var texture = Texture2D.FromBytes(bytes, "PlayerDP");
        return texture == null ? null : Sprite.Create(texture);
    }

    /// <summary>True for PNG bytes of at most 64 KB whose header gives a size of at most 512 x 512.</summary>
    public static bool IsPeerPicture(byte[] bytes) =>
        bytes.Length >= 24 && bytes.Length <= MatchLimits.PictureBytes && bytes.AsSpan(0, 8).SequenceEqual(PngSignature)
        && ImageHeader.ReadSize(bytes) is { } size && size.w >= 1 && size.h >= 1 && size.w <= MaxPictureSide && size.h <= MaxPictureSide;

    /// <summary>The room's round count when it is 1 to 10, else null (the room's value is ignored).</summary>
    public static int? RoundCount(IReadOnlyDictionary<string, WireValue> room) =>
        room.TryGetValue(MatchKeys.CurrentRoundNo, out var v) && v.Kind == WireKind.Int32 && v.Int is >= 1 and <= MatchLimits.MaxRounds ? (int)v.Int : null;

    /// <summary>The room's start time when it is at most 30 s ahead of <paramref name="now"/>, else 0 (the 4 to 6 s fallback applies).</summary>
    public static double StartTime(IReadOnlyDictionary<string, WireValue> room, double now) =>
        room.TryGetValue(MatchKeys.StartTime, out var v) && v.Kind == WireKind.Double && double.IsFinite(v.Number) && v.Number > 0 && v.Number <= now + MatchLimits.StartTimeAhead ? v.Number : 0;
}
