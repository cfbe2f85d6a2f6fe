namespace Tolvane.MatchCore;

/// <summary>The server clock: UTC seconds since 1970 as a 64-bit float.</summary>
public static class MatchClock
{
    public static double Now(TimeProvider? time = null) => (time ?? TimeProvider.System).GetUtcNow().ToUnixTimeMilliseconds() / 1000.0;
}
