using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Color = Tolvane.Engine.Rendering.Color;
using Rect = Tolvane.Engine.Rendering.Rect;
using Rectangle = Raylib_cs.Rectangle;
using EngineFont = Tolvane.Engine.Rendering.Font;

namespace Tolvane.Desktop;

/// <summary>The engine's drawing backend on Raylib: textures, text metrics, off-screen rendering and the frame's draw list.
/// Raylib keeps global state tied to the window's thread, so every call must come from that thread.</summary>
public sealed class RaylibGraphics : IGraphicsBackend, IDisposable
{
    private readonly int windowThread = Environment.CurrentManagedThreadId;
    private readonly FontCache fonts = new();
    private readonly CommandRenderer renderer;

    public RaylibGraphics() { renderer = new CommandRenderer(fonts); }

    /// <summary>Takes the game's font atlases (rasterised in the background since <see cref="FontCache.StartBuilding"/>).</summary>
    public void PreloadFonts()
    {
        CheckThread();
        fonts.Upload();
    }

    /// <summary>Puts one more font atlas on the GPU; false when all are there (see <see cref="FontCache.UploadNext"/>).</summary>
    public bool UploadNextFont()
    {
        CheckThread();
        return fonts.UploadNext();
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != windowThread)
            throw new InvalidOperationException("Raylib calls must run on the thread that opened the window");
    }

    public object? CreateTexture(byte[] encoded, out int width, out int height)
    {
        CheckThread();
        width = height = 0;
        if (encoded == null || encoded.Length < 8) return null;
        var ext = encoded[0] == 0x89 && encoded[1] == 0x50 ? ".png" : encoded[0] == 0xFF && encoded[1] == 0xD8 ? ".jpg" : null;
        if (ext == null) return null;
        var image = PictureDecodes.TryTake(encoded, out var decoded) ? decoded : Raylib.LoadImageFromMemory(ext, encoded);
        if (!Raylib.IsImageValid(image)) return null;
        try
        {
            var tex = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(tex)) return null;
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            if (IsOpaque(image)) renderer.OpaqueTextures.Add(tex.Id);
            width = tex.Width;
            height = tex.Height;
            return tex;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public unsafe object CreateTextureRgba(int width, int height, byte[] rgba)
    {
        CheckThread();
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA texture needs {width * height * 4} bytes, got {rgba.Length}");
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image); // copies the pixels to the GPU
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            if (AllOpaque(p + 3, width * height, 4)) renderer.OpaqueTextures.Add(tex.Id);
            return tex;
        }
    }

    public void ReleaseTexture(object handle)
    {
        CheckThread();
        if (handle is not Raylib_cs.Texture2D tex) return;
        renderer.OpaqueTextures.Remove(tex.Id);
        Raylib.UnloadTexture(tex);
    }

    /// <summary>Whether every pixel of a decoded image is opaque (formats without alpha are).</summary>
    private static unsafe bool IsOpaque(Image image) => image.Format switch
    {
        PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedR8G8B8 => true,
        PixelFormat.UncompressedGrayAlpha => AllOpaque((byte*)image.Data + 1, image.Width * image.Height, 2),
        PixelFormat.UncompressedR8G8B8A8 => AllOpaque((byte*)image.Data + 3, image.Width * image.Height, 4),
        _ => false,
    };

    private static unsafe bool AllOpaque(byte* alpha, int count, int stride)
    {
        for (int i = 0; i < count; i++)
            if (alpha[i * stride] != 255) return false;
        return true;
    }

    public Vector2 MeasureText(EngineFont font, string text, float size, bool bold)
    {
        CheckThread();
        return renderer.Measure(font, text, size, bold);
    }

    public byte[] RenderToPng(IReadOnlyList<DrawCommand> commands, int width, int height, Color background)
    {
        CheckThread();
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(CommandRenderer.ToRaylib(background));
            renderer.Draw(commands, width, height);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image); // GL textures are stored bottom row first
                return PngWriter.Encode(width, height, Pixels(image));
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { Raylib.UnloadRenderTexture(target); }
    }

    private static unsafe byte[] Pixels(Image image)
    {
        var colors = Raylib.LoadImageColors(image);
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)colors, bytes, 0, bytes.Length);
            return bytes;
        }
        finally { Raylib.UnloadImageColors(colors); }
    }

    /// <summary>Draws a frame's commands into the current target (the window, between BeginDrawing and EndDrawing).</summary>
    public void Draw(IReadOnlyList<DrawCommand> commands)
    {
        CheckThread();
        renderer.Draw(commands, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        LastDrawnPart = new Rect(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Draws a frame's commands into the kept copy of the window, only inside <paramref name="part"/> when given (the rest of
    /// the copy holds the last frame, unchanged there), and copies the kept copy to the window: a frame whose change is small
    /// costs the software renderer the changed pixels and one copy, not the whole scene. A copy of another size is made anew
    /// and drawn whole.
    /// </summary>
    public void DrawKept(IReadOnlyList<DrawCommand> commands, Rect? part, Color background)
    {
        CheckThread();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (kept is not { } target || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (kept is { } old) Raylib.UnloadRenderTexture(old);
            target = ColourOnlyTarget(w, h);
            kept = target;
            part = null;
        }
        if (part is not { width: 0 })
        {
            Raylib.BeginTextureMode(target);
            if (part is { } p) Raylib.BeginScissorMode((int)p.x, (int)p.y, (int)p.width, (int)p.height);
            Raylib.ClearBackground(CommandRenderer.ToRaylib(background));
            renderer.Draw(commands, w, h, part);
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }
        Rlgl.DrawRenderBatchActive();
        if (!GlCopy.Copy(target.Id, w, h))
        {
            // copied as it is: blending the copy over the window would blend the frame's translucent pixels twice
            Rlgl.DisableColorBlend();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        LastDrawnPart = part ?? new Rect(0, 0, w, h);
    }

    /// <summary>A render target without the depth buffer the 2D frame never uses (4 bytes a pixel less).</summary>
    private static unsafe RenderTexture2D ColourOnlyTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (complete)
        {
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            return target;
        }
        // a renderer that wants a depth buffer beside the colour gets raylib's own target
        Raylib.UnloadRenderTexture(target);
        Log.Warn("RaylibGraphics : a colour-only frame buffer is incomplete here; the kept frame has a depth buffer");
        target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    /// <summary>The part of the window the last frame drew again (window pixels).</summary>
    internal Rect LastDrawnPart { get; private set; }

    /// <summary>Font atlases made so far (see <see cref="FontCache.AtlasesMade"/>).</summary>
    internal int FontAtlasesMade => fonts.AtlasesMade;

    /// <summary>A text command's measured line (window pixels), for the changed part of a frame.</summary>
    internal Vector2 MeasureCommand(TextCommand t) => renderer.Measure(t.Font, t.Text, t.Size, t.Bold);

    private RenderTexture2D? kept;

    /// <summary>Saves what has been drawn so far this frame as a PNG at a full path. False (logged) when it cannot be written.</summary>
    public bool CaptureScreen(string path)
    {
        CheckThread();
        var full = Path.GetFullPath(path);
        Rlgl.DrawRenderBatchActive(); // what is still batched is not on the screen yet
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the window's own screenshot call drops folders, so the image is exported by path
            if (Raylib.ExportImage(image, full)) return true;
            Log.Error($"RaylibGraphics : cannot write screenshot {full}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RaylibGraphics : cannot write screenshot {full}: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Drops the glyph atlases of faces neither start nor this frame draws, then hands the C heap's free pages
    /// back to the system (the software renderer keeps textures there, and the heap keeps what was freed).</summary>
    public void ReleaseUnused(IReadOnlyList<DrawCommand> frame)
    {
        CheckThread();
        int atlases = fonts.ReleaseExcept(frame);
        if (atlases > 0) Log.Info($"RaylibGraphics : {atlases} glyph atlases no longer drawn given back");
        // on a worker, once the collection begun with this call has handed back the textures it found
        if (!trimPending)
        {
            trimPending = true;
            Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(_ => { TrimCHeap(); trimPending = false; }, TaskScheduler.Default);
        }
    }

    private static volatile bool trimPending;

    /// <summary>Glyph atlases on the GPU and their bytes.</summary>
    internal (int count, long bytes) FontAtlases => fonts.Loaded();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);

    private static bool noTrim;

    private static void TrimCHeap()
    {
        if (noTrim || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; }
    }

    /// <summary>Commands of the last frame drawn that an opaque cover hid (not sent to the GPU).</summary>
    internal int LastLeftOut => renderer.LeftOut;

    public void Dispose()
    {
        if (kept is { } target) Raylib.UnloadRenderTexture(target);
        kept = null;
        fonts.Dispose();
        PictureDecodes.Clear();
    }
}

/// <summary>Copies a frame buffer's pixels to the window's (a plain copy of memory on a software renderer).</summary>
internal static class GlCopy
{
    private const uint GL_READ_FRAMEBUFFER = 0x8CA8, GL_DRAW_FRAMEBUFFER = 0x8CA9, GL_FRAMEBUFFER = 0x8D40;
    private const uint GL_COLOR_BUFFER_BIT = 0x4000, GL_NEAREST = 0x2600;
    private static bool missing;

    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    /// <summary>False when the GL library has no copy of frame buffers (the caller draws the copy instead).</summary>
    public static bool Copy(uint from, int width, int height)
    {
        if (missing) return false;
        try
        {
            Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, from);
            Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
            glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            missing = true;
            Log.Info("RaylibGraphics : no frame buffer copy in the GL library; the kept frame is drawn to the window instead");
            return false;
        }
        finally { Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0); }
    }
}
