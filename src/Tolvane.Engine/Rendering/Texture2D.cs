namespace Tolvane.Engine.Rendering;

/// <summary>
/// A picture held by the graphics backend. A headless host keeps only its size. A texture made from a picture is
/// counted by <see cref="TextureStore"/> until it is released, or until nothing references it any more: then the
/// garbage collector hands its GPU picture to the store, which gives it back on the window's thread.
/// </summary>
public sealed class Texture2D
{
    public int width { get; private set; }
    public int height { get; private set; }
    public string name { get; set; } = "";
    /// <summary>The backend's own handle; null on a headless host.</summary>
    public object? Handle { get; private set; }
    // the backend the handle belongs to; a handle outliving its backend (its window closed) is not given back to another
    private IGraphicsBackend? owner;
    private bool counted;
    public bool IsValid => width > 0 && height > 0;
    /// <summary>The PNG or JPEG bytes the texture was made from, when they were small (<see cref="KeptEncodedBytes"/>); else null.</summary>
    public byte[]? Encoded { get; private set; }
    /// <summary>The largest encoded picture a texture keeps beside its pixels (a profile picture sent to another player).</summary>
    public const int KeptEncodedBytes = 64 * 1024;

    public Texture2D(int width, int height, object? handle = null)
    {
        this.width = width;
        this.height = height;
        Handle = handle;
    }

    /// <summary>A texture of pixels the game decoded or made: counted by the store until released or collected.</summary>
    private static Texture2D Held(int width, int height, object? handle, IGraphicsBackend? owner, string name)
    {
        var t = new Texture2D(width, height, handle) { name = name, owner = owner };
        t.counted = true;
        TextureStore.Added(t);
        return t;
    }

    ~Texture2D()
    {
        if (!counted) return;
        counted = false;
        TextureStore.Collected(width, height, owner, Handle);
    }

    /// <summary>Counted by the store: holding a picture, neither released nor collected.</summary>
    internal bool Counted => counted;

    /// <summary>Makes a texture from PNG or JPEG bytes; null when the bytes are not a picture.</summary>
    public static Texture2D? FromBytes(byte[] bytes, string name = "")
    {
        if (bytes == null || bytes.Length < 8) return null;
        var size = ImageHeader.ReadSize(bytes);
        // refused before decoding: a picture this large would take hundreds of megabytes
        if (size is { } big && (big.w > MaxSide || big.h > MaxSide)) return TooLarge(name, big.w, big.h);
        var backend = EngineContext.Graphics;
        if (backend != null)
        {
            var handle = backend.CreateTexture(bytes, out int w, out int h);
            if (handle == null) return null;
            if (w > MaxSide || h > MaxSide) { backend.ReleaseTexture(handle); return TooLarge(name, w, h); }
            var made = Held(w, h, handle, backend, name);
            made.Encoded = Keep(bytes);
            return made;
        }
        if (size is not { } s) return null;
        var sized = Held(s.w, s.h, null, null, name);
        sized.Encoded = Keep(bytes);
        return sized;
    }

    private static byte[]? Keep(byte[] bytes) => bytes.Length <= KeptEncodedBytes ? bytes : null;

    /// <summary>The largest side of a picture the game decodes.</summary>
    public const int MaxSide = 4096;

    private static Texture2D? TooLarge(string name, int w, int h)
    {
        Log.Warn($"Texture2D : picture {name} of {w} x {h} is larger than {MaxSide} x {MaxSide}; not loaded");
        return null;
    }

    /// <summary>Makes a texture from raw RGBA8 pixels.</summary>
    public static Texture2D FromRgba(int width, int height, byte[] rgba, string name = "")
    {
        var backend = EngineContext.Graphics;
        var handle = backend?.CreateTextureRgba(width, height, rgba);
        return Held(width, height, handle, backend, name);
    }

    /// <summary>Replaces this texture's pixels with decoded PNG/JPEG bytes. False when the bytes are not a picture.</summary>
    public bool LoadImage(byte[] bytes)
    {
        var t = FromBytes(bytes);
        if (t == null) return false;
        Release();
        // the new picture moves into this texture; the one it came in is left empty
        width = t.width; height = t.height; Handle = t.Handle; Encoded = t.Encoded; owner = t.owner;
        t.Handle = null;
        t.Forget();
        counted = true;
        TextureStore.Added(this);
        GC.ReRegisterForFinalize(this); // its release took it off the finalizer's list; the finalizer runs at most once counted
        return true;
    }

    /// <summary>Gives the GPU picture back now (on the window's thread); the texture draws nothing after.</summary>
    public void Release()
    {
        if (Handle != null && ReferenceEquals(owner ?? EngineContext.Graphics, EngineContext.Graphics)) EngineContext.Graphics?.ReleaseTexture(Handle);
        Handle = null;
        Forget();
        Interlocked.Increment(ref pixelsChanged);
    }

    /// <summary>No longer counted by the store, and nothing for the collector to give back.</summary>
    private void Forget()
    {
        if (!counted) return;
        counted = false;
        TextureStore.Removed(this);
        GC.SuppressFinalize(this);
    }

    private static int pixelsChanged;

    /// <summary>
    /// Counts the times a texture object's pixels changed under it (a picture loaded into it, its pixels let go): a draw
    /// command naming that texture stays equal, so a host that keeps the pixels it drew draws everything again after one.
    /// </summary>
    public static int PixelsChanged => Volatile.Read(ref pixelsChanged);
}

/// <summary>Reads the pixel size of PNG and JPEG data without decoding it.</summary>
public static class ImageHeader
{
    public static (int w, int h)? ReadSize(byte[] b)
    {
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47)
        {
            int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
            int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
            return w > 0 && h > 0 ? (w, h) : null;
        }
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            int i = 2;
            while (i + 9 < b.Length)
            {
                if (b[i] != 0xFF) { i++; continue; }
                byte marker = b[i + 1];
                if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }
                int len = (b[i + 2] << 8) | b[i + 3];
                if (marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
                {
                    int h = (b[i + 5] << 8) | b[i + 6];
                    int w = (b[i + 7] << 8) | b[i + 8];
                    return w > 0 && h > 0 ? (w, h) : null;
                }
                i += 2 + len;
            }
        }
        return null;
    }
}

/// <summary>A part of a texture used as a picture, with optional sliced borders (left, top, right, bottom in texels).</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public System.Numerics.Vector4 border { get; init; }
    public string name { get; set; }

    public Sprite(Texture2D texture, Rect? rect = null, string? name = null)
    {
        this.texture = texture;
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.name = name ?? texture.name;
    }

    public static Sprite Create(Texture2D texture) => new(texture);
}

/// <summary>A TrueType font by resource path; the backend loads its glyphs.</summary>
public sealed class Font
{
    public string name { get; }
    /// <summary>Full path of the TTF file.</summary>
    public string path { get; }
    public Font? bold { get; init; }
    /// <summary>Backend's cache slot.</summary>
    public object? Handle { get; set; }

    public Font(string name, string path)
    {
        this.name = name;
        this.path = path;
    }

    public override string ToString() => name;
}
