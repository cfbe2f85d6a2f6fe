using Tolvane.Engine;

namespace Tolvane.Platform;

/// <summary>One info line per stand-in and process, the first time the stand-in is asked for anything.</summary>
public static class StandInLog
{
    private static readonly HashSet<string> said = new();

    public static void Once(string who, string message)
    {
        lock (said)
            if (!said.Add(who)) return;
        Log.Info(who + " : " + message);
    }
}
