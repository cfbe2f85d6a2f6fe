/*
 * Turns the host's last draw list into data that can be drawn without the engine: one JSON entry a
 * command, in drawing order, with pictures referred to by file name. Write walks the list once,
 * and its local Texture function exports each picture as the walk meets it, so the JSON goes out
 * last, after the PNG files it names. Reading textures back needs the window and its graphics
 * context still open.
 */
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Desktop;

/// <summary>
/// Writes the last frame's draw list as JSON ("frame.json") with its textures as PNG files beside it, so that a bare
/// program can draw the very same frame (the paired cost measurement in tools/).
/// </summary>
public static class FrameDump
{
    public static bool Write(DesktopHost host, string dir)
    {
        try
        {
            // Comes first because the PNG files are written into this directory while the list is
            // being built.
            Directory.CreateDirectory(dir);
            var textures = new Dictionary<object, string>();
            // Gives the file name for a texture, exporting it on first sight. Names follow the
            // count before adding: tex-0.png, then tex-1.png. A null texture, or a handle that is
            // not a raylib texture, gives an empty name and no file.
            string Texture(Tolvane.Engine.Rendering.Texture2D? t)
            {
                if (t?.Handle is not Raylib_cs.Texture2D tex) return "";
                // Keyed by handle, so commands that draw from one texture share one file.
                if (textures.TryGetValue(t.Handle, out var name)) return name;
                name = $"tex-{textures.Count}.png";
                var image = Raylib.LoadImageFromTexture(tex);
                Raylib.ExportImage(image, Path.Combine(Path.GetFullPath(dir), name));
                Raylib.UnloadImage(image);
                textures[t.Handle] = name;
                return name;
            }
            static float[] R(Rect r) => new[] { r.x, r.y, r.width, r.height };
            static float[] C(Tolvane.Engine.Rendering.Color c) => new[] { c.r, c.g, c.b, c.a };
            var list = new List<Dictionary<string, object>>();
            foreach (var cmd in host.LastDrawList)
            {
                // Order matters, as a push clips what follows until its pop. The last arm writes
                // any type not matched above as a pop, so a new command type needs its own arm.
                list.Add(cmd switch
                {
                    ShapeCommand s => new() { ["type"] = "shape", ["shape"] = s.Shape.ToString(), ["rect"] = R(s.Rect), ["color"] = C(s.Color), ["radius"] = s.Radius, ["rotation"] = s.Rotation, ["pivot"] = new[] { s.Pivot.X, s.Pivot.Y } },
                    TextureCommand t => new() { ["type"] = "texture", ["texture"] = Texture(t.Texture), ["source"] = R(t.Source), ["dest"] = R(t.Dest), ["tint"] = C(t.Tint), ["rotation"] = t.Rotation, ["pivot"] = new[] { t.Pivot.X, t.Pivot.Y } },
                    RadialCommand r => new() { ["type"] = "radial", ["shape"] = r.Shape.ToString(), ["rect"] = R(r.Rect), ["texture"] = Texture(r.Texture), ["color"] = C(r.Color), ["amount"] = r.Amount, ["clockwise"] = r.Clockwise },
                    TextCommand t => new() { ["type"] = "text", ["font"] = t.Bold ? BoldOf(t.Font) : t.Font.path, ["text"] = t.Text, ["position"] = new[] { t.Position.X, t.Position.Y }, ["size"] = t.Size, ["color"] = C(t.Color) },
                    PushClipCommand p => new() { ["type"] = "push", ["rect"] = R(p.Rect) },
                    _ => new() { ["type"] = "pop" },
                });
            }
            var frame = new Dictionary<string, object>
            {
                ["width"] = Raylib.GetScreenWidth(), ["height"] = Raylib.GetScreenHeight(), ["background"] = C(host.Background), ["commands"] = list,
            };
            File.WriteAllText(Path.Combine(dir, "frame.json"), JsonSerializer.Serialize(frame, new JsonSerializerOptions { WriteIndented = true }));
            Log.Info($"FrameDump : {list.Count} commands and {textures.Count} textures written to {dir}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"FrameDump : cannot write {dir}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Picks the bold face in the same order as FontCache.BoldPath, so the dump names the file that
    /// a bold text asks for: the font's own bold, the "-Bold" sibling if it exists, else the
    /// regular face.
    /// </summary>
    private static string BoldOf(Tolvane.Engine.Rendering.Font font)
    {
        if (font.bold != null) return font.bold.path;
        var sibling = Path.Combine(Path.GetDirectoryName(font.path) ?? "", Path.GetFileNameWithoutExtension(font.path) + "-Bold" + Path.GetExtension(font.path));
        return File.Exists(sibling) ? sibling : font.path;
    }
}
