using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Rendering;

/// <summary>
/// Counts the textures that hold pictures, without keeping any of them alive, and gives back the GPU pictures of
/// textures that nothing references any more: the collector finds them (on its own thread) and the host hands their
/// pictures back once a frame on the window's thread (<see cref="ReleaseCollected"/>), where the GPU calls must run.
/// </summary>
public static class TextureStore
{
    private static readonly ConditionalWeakTable<Texture2D, object?> live = new();
    private static readonly ConcurrentQueue<(IGraphicsBackend owner, object handle)> collected = new();
    private static int count;
    private static long bytes;

    /// <summary>Textures holding a picture: made and neither released nor collected.</summary>
    public static int Count => Volatile.Read(ref count);

    /// <summary>Pixel bytes of those textures (four a texel).</summary>
    public static long Bytes => Interlocked.Read(ref bytes);

    /// <summary>The textures holding a picture now (name and size), for tests and the log.</summary>
    public static List<(string name, int width, int height)> Held()
    {
        var held = new List<(string, int, int)>();
        // a collected texture stays in the table until its memory goes, a collection after its finalizer
        foreach (var (t, _) in live)
            if (t.Counted) held.Add((t.name, t.width, t.height));
        return held;
    }

    internal static void Added(Texture2D t)
    {
        live.AddOrUpdate(t, null);
        Interlocked.Increment(ref count);
        Interlocked.Add(ref bytes, 4L * t.width * t.height);
    }

    internal static void Removed(Texture2D t)
    {
        live.Remove(t);
        Interlocked.Decrement(ref count);
        Interlocked.Add(ref bytes, -4L * t.width * t.height);
    }

    /// <summary>From a texture's finalizer: its picture waits for the window's thread.</summary>
    internal static void Collected(int width, int height, IGraphicsBackend? owner, object? handle)
    {
        Interlocked.Decrement(ref count);
        Interlocked.Add(ref bytes, -4L * width * height);
        if (owner != null && handle != null) collected.Enqueue((owner, handle));
    }

    /// <summary>
    /// Gives back the GPU pictures of collected textures; the host calls it once a frame on the window's thread.
    /// Pictures of a backend that is no longer the current one went with its window and are only dropped.
    /// </summary>
    public static int ReleaseCollected()
    {
        if (collected.IsEmpty) return 0;
        int n = 0;
        var current = EngineContext.Graphics;
        while (collected.TryDequeue(out var c))
        {
            if (!ReferenceEquals(c.owner, current)) continue;
            current!.ReleaseTexture(c.handle);
            n++;
        }
        if (n > 0) Log.Info($"TextureStore : {n} pictures nothing referenced given back; {Count} held");
        return n;
    }
}
