/*
 * Reads the skin of a theme from a JSON resource into a ThemeData. Load finds the text by theme id
 * and hands it to Parse, turning the exception types it lists into a log line and null. Parse can
 * also be called directly, and then its exceptions reach the caller.
 */
using System.Numerics;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>A theme's skin asset, the resource "ThemeScriptable/Theme_" + the theme's id (JSON).</summary>
public sealed class CustomiseThemeChanger
{
    public const string Folder = "ThemeScriptable/Theme_";
    public ThemeData ThemeImageData = new();

    /// <summary>The skin of a theme id (its pictures from the engine's resource cache); null (and a log line) when it is missing or damaged.</summary>
    public static CustomiseThemeChanger? Load(int themeId)
    {
        // Invariant formatting keeps the path the same in every locale: id 3 gives
        // ThemeScriptable/Theme_3.
        var path = Folder + themeId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        CustomiseThemeChanger? skin = null;
        var text = Resources.LoadText(path);
        if (text == null) Log.Error($"Customise : skin {path} is missing; the theme shows no art");
        else
        {
            try { skin = Parse(text); }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                Log.Error($"Customise : skin {path} cannot be read ({e.Message}); the theme shows no art");
            }
        }
        return skin;
    }

    public static CustomiseThemeChanger Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var e = doc.RootElement;
        var d = new ThemeData
        {
            Id = e.GetProperty("Id").GetInt32(),
            ThemeTitle = e.GetProperty("ThemeTitle").GetString() ?? "",
            TextColor = CustomiseData_Scriptable.Colour(e, "TextColor"),
        };
        // One number serves all four sides of a sliced picture; without SliceBorder it is 0, so
        // nothing is sliced.
        float border = e.TryGetProperty("SliceBorder", out var b) ? b.GetSingle() : 0;
        if (e.TryGetProperty("ThemeItemSprite", out var slots))
        {
            // Counts slots, including empty ones, so that the backdrop is recognised by its
            // position in the list.
            int n = 0;
            foreach (var s in slots.EnumerateArray())
            {
                var path = s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
                Sprite? sprite = null;
                if (path.Length > 0 && Resources.LoadTexture(path) is { } tex)
                    // the backdrop stretches whole; the plates and panels keep their rounded corners
                    sprite = new Sprite(tex, null, path) { border = n == ThemeData.Backdrop ? Vector4.Zero : new Vector4(border) };
                else if (path.Length > 0) Log.Warn($"Customise : skin picture {path} is missing from Resources");
                // A null is added for an empty or missing picture too, so later pictures keep
                // their slot numbers.
                d.ThemeItemSprite.Add(sprite);
                n++;
            }
        }
        // The colour table is optional; a JSON null value reads as black, and a repeated name
        // keeps its last colour.
        if (e.TryGetProperty("Colors", out var colours))
            foreach (var p in colours.EnumerateObject())
                d.Colors[p.Name] = Color.Hex(p.Value.GetString() ?? "#000000");
        return new CustomiseThemeChanger { ThemeImageData = d };
    }
}
