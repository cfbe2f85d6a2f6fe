namespace Tolvane.MatchCore;

/// <summary>
/// Per-connection rate limit (a token bucket) and offence count: a message beyond the rate, or a refused one,
/// is an offence; too many and the connection is cut off.
/// </summary>
public sealed class FloodGate
{
    private readonly double rate, burst;
    private readonly int maxOffences;
    private double tokens, last = double.NaN;
    public int Offences { get; private set; }

    public FloodGate(double rate = MatchLimits.MessagesPerSecond, double burst = MatchLimits.MessageBurst, int maxOffences = MatchLimits.OffencesBeforeCutOff)
    {
        this.rate = rate; this.burst = burst; this.maxOffences = maxOffences; tokens = burst;
    }

    /// <summary>True when a message at time <paramref name="now"/> (seconds) is within the rate; otherwise it counts as an offence.</summary>
    public bool Allow(double now)
    {
        if (!double.IsNaN(last)) tokens = Math.Min(burst, tokens + Math.Max(0, now - last) * rate);
        last = now;
        if (tokens >= 1) { tokens -= 1; return true; }
        Offences++;
        return false;
    }

    /// <summary>Counts a refused message.</summary>
    public void Offend() => Offences++;

    public bool CutOff => Offences >= maxOffences;
}
