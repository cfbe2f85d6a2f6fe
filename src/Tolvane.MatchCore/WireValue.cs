namespace Tolvane.MatchCore;

/// <summary>
/// One typed value as it crosses the wire: a property value or a call's argument. Only the member of its
/// <see cref="Kind"/> is meaningful; the others stay at their defaults.
/// </summary>
public sealed record WireValue
{
    public WireKind Kind { get; init; }
    public long Int { get; init; }
    public double Number { get; init; }
    public string? Text { get; init; }
    public byte[]? Bytes { get; init; }
    public bool Flag { get; init; }

    public static WireValue OfInt(int v) => new() { Kind = WireKind.Int32, Int = v };
    public static WireValue OfByte(byte v) => new() { Kind = WireKind.Byte, Int = v };
    public static WireValue OfDouble(double v) => new() { Kind = WireKind.Double, Number = v };
    public static WireValue OfText(string v) => new() { Kind = WireKind.Text, Text = v };
    public static WireValue OfBytes(byte[] v) => new() { Kind = WireKind.Bytes, Bytes = v };
    public static WireValue OfBool(bool v) => new() { Kind = WireKind.Bool, Flag = v };

    /// <summary>The value as the plain object the game's property tables hold (int, byte, double, string, byte[], bool).</summary>
    public object? ToObject() => Kind switch
    {
        WireKind.Int32 => (int)Int,
        WireKind.Byte => (byte)Int,
        WireKind.Double => Number,
        WireKind.Text => Text,
        WireKind.Bytes => Bytes,
        WireKind.Bool => Flag,
        _ => null,
    };

    /// <summary>A plain object as a wire value; null for a type the wire does not carry.</summary>
    public static WireValue? FromObject(object? o) => o switch
    {
        int i => OfInt(i),
        byte b => OfByte(b),
        double d => OfDouble(d),
        float f => OfDouble(f),
        string s => OfText(s),
        byte[] bytes => OfBytes(bytes),
        bool flag => OfBool(flag),
        _ => null,
    };

    /// <summary>The value's size as the limits count it (bytes of a picture, characters of a text).</summary>
    public int Size => Kind switch
    {
        WireKind.Text => Text?.Length ?? 0,
        WireKind.Bytes => Bytes?.Length ?? 0,
        _ => 8,
    };

    /// <summary>True when the record is well formed for its kind (a byte in range, a text or bytes present, a finite number).</summary>
    public bool IsWellFormed => Kind switch
    {
        WireKind.Int32 => Int is >= int.MinValue and <= int.MaxValue,
        WireKind.Byte => Int is >= 0 and <= 255,
        WireKind.Double => double.IsFinite(Number),
        WireKind.Text => Text != null,
        WireKind.Bytes => Bytes != null,
        WireKind.Bool => true,
        _ => false,
    };
}
