using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;

namespace Tolvane.Shop;

/// <summary>
/// The customise catalogue: themes, fonts, avatars and tiles, each list in catalogue order with every item's id equal
/// to its position. Shipped as the resource "DataFiles/CustomiseData" (JSON: colours as "#RRGGBB", pictures and fonts
/// as resource paths, product types by name).
/// </summary>
public sealed class CustomiseData_Scriptable
{
    public const string Resource = "DataFiles/CustomiseData";
    public List<ThemeDetails> ThemeDataList = new();
    public List<FontDetails> FontDataList = new();
    public List<AvatarDetails> AvatarDataList = new();
    public List<TileDetails> TileDataList = new();

    private static CustomiseData_Scriptable? builtIn;

    /// <summary>
    /// The shipped catalogue, read once per start of the engine (its pictures and fonts belong to that start's
    /// resources); a test may put another in its place (null reads the resource again).
    /// </summary>
    public static CustomiseData_Scriptable BuiltIn
    {
        get
        {
            if (builtIn == null || (builtIn.loadedFrom != null && !builtIn.loadedFrom.IsCurrent())) builtIn = Load();
            return builtIn;
        }
        set => builtIn = value!;
    }

    /// <summary>The resources the pictures came from: current while the engine's cache still returns the same picture.</summary>
    private sealed record Origin(string Path, Sprite? Sprite)
    {
        public bool IsCurrent() => ReferenceEquals(Resources.LoadSprite(Path), Sprite);
    }

    private Origin? loadedFrom;

    /// <summary>True when the catalogue holds no item at all.</summary>
    public bool IsEmpty => ThemeDataList.Count + FontDataList.Count + AvatarDataList.Count + TileDataList.Count == 0;

    /// <summary>The list of one kind.</summary>
    public IReadOnlyList<ICustomiseItem> Items(CustomiseKind kind) => kind switch
    {
        CustomiseKind.Theme => ThemeDataList,
        CustomiseKind.Font => FontDataList,
        CustomiseKind.Avatar => AvatarDataList,
        _ => TileDataList,
    };

    /// <summary>Reads the shipped catalogue; a missing or damaged file gives an empty catalogue and a log line.</summary>
    public static CustomiseData_Scriptable Load()
    {
        var text = Resources.LoadText(Resource);
        if (text == null)
        {
            Log.Error($"Customise : {Resource} is missing; the shop has nothing to show");
            return new CustomiseData_Scriptable();
        }
        try
        {
            var c = Parse(text);
            if (c.ThemeDataList.Count > 0 && c.ThemeDataList[0].ThemeImage is { } first) c.loadedFrom = new Origin(ThemeImagePath(text), first);
            return c;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            Log.Error($"Customise : {Resource} cannot be read ({e.Message}); the shop has nothing to show");
            return new CustomiseData_Scriptable();
        }
    }

    private static string ThemeImagePath(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Str(doc.RootElement.GetProperty("ThemeDataList")[0], "ThemeImage");
    }

    public static CustomiseData_Scriptable Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var c = new CustomiseData_Scriptable();
        foreach (var e in List(root, "ThemeDataList"))
            c.ThemeDataList.Add(new ThemeDetails
            {
                Id = e.GetProperty("Id").GetInt32(), productType = Type(e), Coins = Int(e, "Coins"),
                ThemeImagePath = Picture(e, "ThemeImage"), themeTitle = Str(e, "themeTitle"),
                titleColor = Colour(e, "titleColor"), themeColor = Colour(e, "themeColor"),
                tileId = Int(e, "tileId"), fontId = Int(e, "fontId"), russiaFontId = Int(e, "russiaFontId"),
            });
        foreach (var e in List(root, "FontDataList"))
            c.FontDataList.Add(new FontDetails
            {
                Id = e.GetProperty("Id").GetInt32(), productType = Type(e), Coins = Int(e, "Coins"),
                fontFile = Str(e, "fontFile") is { Length: > 0 } f ? Resources.LoadFont(f) : null,
                IsRussiaFont = e.TryGetProperty("IsRussiaFont", out var r) && r.GetBoolean(),
            });
        foreach (var e in List(root, "AvatarDataList"))
            c.AvatarDataList.Add(new AvatarDetails { Id = e.GetProperty("Id").GetInt32(), productType = Type(e), Coins = Int(e, "Coins"), AvatarImagePath = Picture(e, "AvatarImage") });
        foreach (var e in List(root, "TileDataList"))
            c.TileDataList.Add(new TileDetails { Id = e.GetProperty("Id").GetInt32(), productType = Type(e), Coins = Int(e, "Coins"), TileImagePath = Picture(e, "TileImage"), wordColor = Colour(e, "wordColor") });
        return c;
    }

    private static IEnumerable<JsonElement> List(JsonElement root, string name) =>
        root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
    private static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
    private static ProductType Type(JsonElement e) => Enum.Parse<ProductType>(Str(e, "productType"));
    internal static Color Colour(JsonElement e, string name) => Str(e, name) is { Length: > 0 } s ? Color.Hex(s) : Color.white;

    /// <summary>A picture's resource path; the picture itself is read when shown. Empty when none is named or it is missing.</summary>
    private static string Picture(JsonElement e, string name)
    {
        var path = Str(e, name);
        if (path.Length == 0) return "";
        if (Resources.FindFile(path, new[] { ".png", ".jpg", ".jpeg" }) != null) return path;
        Log.Warn($"Customise : picture {path} is missing from Resources");
        return "";
    }
}
