namespace Tolvane.Tests.Play.Rules;

/// <summary>A random source that answers from a script (clamped into range) and records the ranges asked for.</summary>
internal sealed class ScriptedRandom : Random
{
    private readonly Queue<int> script;
    public List<(int min, int max)> Asked { get; } = new();

    public ScriptedRandom(params int[] values) { script = new Queue<int>(values); }

    public override int Next(int minValue, int maxValue)
    {
        Asked.Add((minValue, maxValue));
        int v = script.Count > 0 ? script.Dequeue() : minValue;
        return Math.Clamp(v, minValue, Math.Max(minValue, maxValue - 1));
    }

    public override int Next(int maxValue) => Next(0, maxValue);
}
