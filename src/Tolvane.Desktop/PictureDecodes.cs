using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// Pictures the first screen shows (the backdrop and the logo), read and decoded on worker threads while the window
/// opens; the texture made from the same bytes later takes the decoded picture instead of decoding it again.
/// </summary>
internal static class PictureDecodes
{
    /// <summary>Resources paths (without extension) of the pictures every first screen draws.</summary>
    internal static readonly string[] FirstScreen = { "Art/backdrop", "Art/backdrop-shade", "Art/logo" };

    private static readonly object gate = new();
    private static readonly List<Task<(byte[] bytes, Image image)?>> pending = new();

    public static void Start()
    {
        lock (gate)
        {
            if (pending.Count > 0) return;
            foreach (var path in FirstScreen)
                pending.Add(Task.Run(() => Decode(Path.Combine(Application.resourcesPath, path + ".png"))));
        }
    }

    private static (byte[], Image)? Decode(string file)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var bytes = Tolvane.Engine.Storage.RegularFile.ReadAllBytes(file);
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            if (Raylib.IsImageValid(image)) return (bytes, image);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        // the texture decodes the picture itself and reports what is wrong with it
        return null;
    }

    /// <summary>The picture decoded from exactly these bytes, handed over once; false when there is none.</summary>
    public static bool TryTake(byte[] encoded, out Image image)
    {
        image = default;
        lock (gate)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].GetAwaiter().GetResult() is not { } done || !done.bytes.AsSpan().SequenceEqual(encoded)) continue;
                image = done.image;
                pending.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>Frees the pictures no texture took (the window closes).</summary>
    public static void Clear()
    {
        lock (gate)
        {
            foreach (var t in pending)
                if (t.GetAwaiter().GetResult() is { } done) Raylib.UnloadImage(done.image);
            pending.Clear();
        }
    }
}
