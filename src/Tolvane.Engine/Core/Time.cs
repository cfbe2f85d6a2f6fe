namespace Tolvane.Engine;

/// <summary>A source of real time in seconds. The desktop uses the wall clock; tests advance a manual one.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class SystemClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>Frame time: the game clock (scaled) and real time (unscaled).</summary>
public static class Time
{
    /// <summary>Game seconds since start; stands still while timeScale is 0.</summary>
    public static float time { get; internal set; }
    public static float deltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since start, read live from the clock.</summary>
    public static float realtimeSinceStartup => (float)(Clock.Now - startOffset);
    public static int frameCount { get; internal set; }
    public static float timeScale { get; set; } = 1f;

    internal static IClock Clock = new SystemClock();
    private static double startOffset;

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        startOffset = clock.Now;
        time = deltaTime = unscaledTime = unscaledDeltaTime = 0;
        frameCount = 0;
        timeScale = 1f;
    }
}

/// <summary>Random numbers the game may replace with a seeded source in tests.</summary>
public static class Random
{
    public static System.Random Source { get; set; } = new();
    /// <summary>An int in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);
    public static float value => (float)Source.NextDouble();
}
