namespace Tolvane.Profile;

/// <summary>One row of a retry table: the count that applies to levels min..max.</summary>
public sealed class RetryCountData
{
    public int min;
    public int max;
    public int retrycount;
}
