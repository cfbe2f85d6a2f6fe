using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>Answers the system's memory warnings and its question whether memory is available. Survives scene loads.</summary>
public sealed class TrimMemoryController : MonoBehaviour
{
    public static TrimMemoryController? Instance { get; private set; }

    protected override void Awake()
    {
        if (!EngineObject.IsAlive(Instance)) Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    /// <summary>A trim level as decimal text: running low ("10") or critical ("15") unloads unreferenced resources.</summary>
    public void OnTrimMemory(string message)
    {
        switch (message?.Trim())
        {
            case "10":
            case "15":
                Log.Warn($"TrimMemory : level {message}, unloading unused resources");
                DeviceHooks.UnloadUnusedAssets();
                break;
        }
    }

    /// <summary>Whether the system has memory to spare; a failed query answers true so ads carry on as usual.</summary>
    public bool IsMemoryAvailable()
    {
        try { return DeviceHooks.Platform.IsMemoryAvailable(); }
        catch (Exception e)
        {
            Log.Warn($"TrimMemory : memory query failed ({e.Message})");
            return true;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
