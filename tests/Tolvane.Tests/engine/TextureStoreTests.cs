/*
 * Watches the store's count as textures are dropped, released or cached. Because garbage
 * collection decides part of the outcome, textures meant to die are made in separate helper
 * methods, and Collect forces their finalizers to run. Counts are compared with a baseline taken
 * at the start, as the store is shared static state.
 */
using System.Runtime.CompilerServices;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Rendering;

namespace Tolvane.Tests.Engine;

/// <summary>The texture store counts what holds a picture and lets go of what nothing references.</summary>
public class TextureStoreTests
{
    private static readonly byte[] Png = PngWriter.Encode(300, 200, new byte[300 * 200 * 4]);

    /// <summary>
    /// An object with a finalizer outlives the collection that finds it unreachable; the second
    /// pass reclaims it once the finalizer has run.
    /// </summary>
    private static void Collect()
    {
        for (int i = 0; i < 2; i++) { GC.Collect(); GC.WaitForPendingFinalizers(); }
    }

    private static int Named(string name) => TextureStore.Held().Count(t => t.name == name);

    /// <summary>
    /// Inlining could leave the texture's reference in the caller's frame and keep it alive through
    /// the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(string name)
    {
        var t = Texture2D.FromBytes(Png, name)!;
        Assert.True(t.LoadImage(Png));                     // a picture moved into it keeps it counted once
        Assert.Equal(1, Named(name));
    }

    [Fact]
    public void Dropped_textures_are_uncounted_by_a_collection_and_released_ones_at_once()
    {
        Collect();
        int before = TextureStore.Count;
        MakeAndDrop("store-dropped");
        Assert.Equal(before + 1, TextureStore.Count);
        Collect();
        Assert.Equal(0, Named("store-dropped"));
        Assert.Equal(before, TextureStore.Count);

        var kept = Texture2D.FromBytes(Png, "store-released")!;
        Assert.Equal(before + 1, TextureStore.Count);
        kept.Release();
        kept.Release();                                     // twice is once
        Assert.Equal(before, TextureStore.Count);
        Assert.Equal(0, Named("store-released"));
        // Without this the texture could be collected before the checks above, and its finalizer,
        // not Release, might have lowered the count.
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Returns only a weak reference, so that the caller can watch the picture without keeping it
    /// alive. The size check makes sure it is above the limit for permanent caching.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference LoadLarge()
    {
        var large = Resources.LoadTexture("Art/backdrop");
        Assert.NotNull(large);
        Assert.True((long)large!.width * large.height > Resources.KeptTexels);
        Assert.Same(large, Resources.LoadTexture("Art/backdrop"));
        return new WeakReference(large);
    }

    [Fact]
    public void Large_pictures_stay_cached_only_while_referenced_and_small_ones_for_good()
    {
        using var host = new HeadlessHost();
        var small = Resources.LoadTexture("Icons/achievements");
        Assert.True((long)small!.width * small.height <= Resources.KeptTexels);
        var large = LoadLarge();
        Resources.UnloadUnusedAssets();
        // The unload request acts only after a delay, so the clock is moved half a second past it.
        host.Advance(Resources.UnloadDelay + 0.5f);
        // the unload's collection runs in the background: a second of real time at most
        for (int i = 0; i < 200 && large.IsAlive; i++) { Thread.Sleep(5); host.Frame(); }
        Assert.False(large.IsAlive, "a large picture nothing references stays cached");
        Assert.Same(small, Resources.LoadTexture("Icons/achievements"));
        Assert.True(Resources.LoadTexture("Art/backdrop")!.IsValid);   // read again when asked for
    }
}
