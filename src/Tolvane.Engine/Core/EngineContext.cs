using Tolvane.Engine.Rendering;

namespace Tolvane.Engine;

/// <summary>The backends of the running host. Null members mean headless.</summary>
public static class EngineContext
{
    public static IGraphicsBackend? Graphics { get; set; }
    public static IAudioBackend? Audio { get; set; }
    public static IPlatformBackend? Platform { get; set; }
}
