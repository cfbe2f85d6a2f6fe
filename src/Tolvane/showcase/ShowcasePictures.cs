using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Showcase;

/// <summary>Four small pictures drawn in code for the showcase cards: a sun, the sea, a hill and a flower.</summary>
public static class ShowcasePictures
{
    public const int Size = 128;
    public static readonly string[] Names = { "Sun", "Sea", "Hill", "Flower" };

    /// <summary>RGBA pixels of the named picture, rows from the top.</summary>
    public static byte[] Pixels(string name)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = ColourAt(name, (x + 0.5f) / Size, (y + 0.5f) / Size);
                int i = (y * Size + x) * 4;
                px[i] = c.R8; px[i + 1] = c.G8; px[i + 2] = c.B8; px[i + 3] = 255;
            }
        return px;
    }

    public static Texture2D Texture(string name) => Texture2D.FromRgba(Size, Size, Pixels(name), name);

    /// <summary>The colour at a point of a picture (u, v in 0..1 from the top-left).</summary>
    public static Color ColourAt(string name, float u, float v)
    {
        var sky = Color.Lerp(Color.Hex("#9CCBE8"), Color.Hex("#DCEEF7"), v);
        float Dist(float cx, float cy) => Vector2.Distance(new Vector2(u, v), new Vector2(cx, cy));
        switch (name)
        {
            case "Sun":
                if (Dist(0.5f, 0.5f) < 0.26f) return Color.Hex("#F6C343");
                return Dist(0.5f, 0.5f) < 0.32f ? Color.Hex("#F9DC8A") : sky;
            case "Sea":
                float wave = 0.55f + 0.05f * MathF.Sin(u * MathF.Tau * 2);
                if (v < wave) return sky;
                return ((int)((v - wave) * 14) % 2 == 0) ? Color.Hex("#2F7FA8") : Color.Hex("#3E93BB");
            case "Hill":
                float hill = 0.62f - 0.22f * MathF.Exp(-MathF.Pow((u - 0.45f) / 0.3f, 2));
                return v > hill ? Color.Hex("#6DAA5C") : sky;
            default: // Flower
                var bg = Color.Hex("#F7E3E8");
                float d = Dist(0.5f, 0.5f);
                if (d < 0.12f) return Color.Hex("#F2B134");
                float angle = MathF.Atan2(v - 0.5f, u - 0.5f);
                float petal = 0.3f + 0.08f * MathF.Cos(angle * 5);
                return d < petal ? Color.Hex("#E0679A") : bg;
        }
    }
}
