using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>
/// The game's colours in one place, used by every window (themes change them here): background, card, primary,
/// accent, positive, negative and text, with a few shades of them.
/// </summary>
public static class Palette
{
    public static Color Background = Color.Hex("#F4EEE0");
    /// <summary>Cards and popup panels.</summary>
    public static Color Panel = Color.Hex("#FFFDF8");
    public static Color Card => Panel;
    public static Color Primary = Color.Hex("#2F5D62");
    public static Color PrimaryDark = Color.Hex("#1F4246");
    /// <summary>A calmer second button colour beside the primary.</summary>
    public static Color Secondary = Color.Hex("#5E8B7E");
    public static Color Accent = Color.Hex("#F2B134");
    public static Color Positive = Color.Hex("#5E9E6E");
    public static Color Negative = Color.Hex("#E07A5F");
    public static Color Text = Color.Hex("#2B3A42");
    public static Color TextLight = Color.Hex("#FFFFFF");
    public static Color Muted = Color.Hex("#8D8A80");
    /// <summary>A soft sand for quiet buttons.</summary>
    public static Color Soft = Color.Hex("#E9D8A6");
    /// <summary>The layer that dims the game's world behind a popup.</summary>
    public static Color Dim = new(0.1f, 0.13f, 0.15f, 0.6f);
    public static Color Track = Color.Hex("#D9D3C3");

    private static readonly Dictionary<string, Color> builtIn = Snapshot();
    private static readonly string[] ThemedPlaces = { "Background", "Panel", "Primary", "PrimaryDark", "Secondary", "Accent", "Soft", "Track" };

    private static Dictionary<string, Color> Snapshot() => new()
    {
        ["Background"] = Background, ["Panel"] = Panel, ["Primary"] = Primary, ["PrimaryDark"] = PrimaryDark,
        ["Secondary"] = Secondary, ["Accent"] = Accent, ["Soft"] = Soft, ["Track"] = Track,
    };

    /// <summary>Raised after a theme changed the colours; widgets that follow a place (<see cref="PaletteTint"/>) take its new colour.</summary>
    public static event Action? Changed;

    /// <summary>
    /// A theme's colours take the named places (Background, Panel, Primary, PrimaryDark, Secondary, Accent, Soft,
    /// Track); every other place, and every place when <paramref name="colours"/> is null, takes the built-in colour.
    /// Windows built afterwards draw in them; widgets already built that follow a place take the new colour at once.
    /// </summary>
    public static void ApplyTheme(IReadOnlyDictionary<string, Color>? colours)
    {
        Color C(string name) => colours != null && colours.TryGetValue(name, out var c) ? c : builtIn[name];
        Background = C("Background");
        Panel = C("Panel");
        Primary = C("Primary");
        PrimaryDark = C("PrimaryDark");
        Secondary = C("Secondary");
        Accent = C("Accent");
        Soft = C("Soft");
        Track = C("Track");
        Changed?.Invoke();
    }

    /// <summary>The name of the themed place that holds exactly <paramref name="colour"/> now; null for any other colour.</summary>
    public static string? PlaceOf(Color colour)
    {
        foreach (var name in ThemedPlaces)
            if (Current(name) == colour) return name;
        return null;
    }

    /// <summary>The colour a themed place holds now.</summary>
    public static Color Current(string place) => place switch
    {
        "Background" => Background, "Panel" => Panel, "Primary" => Primary, "PrimaryDark" => PrimaryDark,
        "Secondary" => Secondary, "Accent" => Accent, "Soft" => Soft, "Track" => Track,
        _ => throw new ArgumentException("no themed place " + place, nameof(place)),
    };

    /// <summary>Forgets the listeners of a world that is gone (tests build many).</summary>
    internal static void ResetListenersForTests() => Changed = null;
}
