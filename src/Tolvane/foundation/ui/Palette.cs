using Tolvane.Engine.Rendering;

namespace Tolvane.Foundation;

/// <summary>The game's colours in one place (themes change them here).</summary>
public static class Palette
{
    public static Color Background = Color.Hex("#F4EEE0");
    public static Color Panel = Color.Hex("#FFFDF8");
    public static Color Primary = Color.Hex("#2F5D62");
    public static Color PrimaryDark = Color.Hex("#1F4246");
    public static Color Accent = Color.Hex("#F2C14E");
    public static Color Positive = Color.Hex("#5E9E6E");
    public static Color Negative = Color.Hex("#E07A5F");
    public static Color Text = Color.Hex("#2B2D42");
    public static Color TextLight = Color.Hex("#FFFFFF");
    public static Color Muted = Color.Hex("#8D8A80");
    public static Color Dim = new(0.08f, 0.1f, 0.12f, 0.62f);
    public static Color Track = Color.Hex("#D9D3C3");
}
