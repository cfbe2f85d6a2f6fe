/*
 * Guards two visual promises: icon names written in the source have a picture file, and the
 * confetti effect behaves like thrown paper. The icon check reads the repository's source text
 * with a regular expression and compares the names with the PNG files on disk, so it needs the
 * source tree present. The confetti check spawns the pooled effect in a test game and inspects the
 * emitter's particle buffer.
 */
using System.Text.RegularExpressions;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Desktop;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation;

/// <summary>The game's look: every icon the windows name ships, and the confetti is many palette-coloured pieces that fall.</summary>
public class LookTests
{
    private static string Src => Path.Combine(TestPaths.RepoRoot, "src", "Tolvane");

    [Fact]
    public void Every_icon_the_code_names_is_a_shipped_picture()
    {
        var named = new HashSet<string>();
        // Group 1 takes the first argument of IconImage or GameArt.Icon, group 2 the second
        // argument of RoundButton, Icon or Coin. RoundButton("btnA", "settings") yields
        // "settings". Only string literals are seen, not names built at run time.
        var calls = new Regex("(?:IconImage|GameArt\\.Icon)\\(\"([^\"]+)\"|(?:RoundButton|Icon|Coin)\\(\"[^\"]*\", \"([^\"]+)\"");
        foreach (var f in Directory.EnumerateFiles(Src, "*.cs", SearchOption.AllDirectories))
            foreach (Match m in calls.Matches(File.ReadAllText(f)))
                named.Add(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
        // Gift icons are chosen inside GiftIcon, where the pattern finds no literal call, so they
        // are added by hand.
        foreach (var gift in new[] { "SwapPower", "HintPower", "Energy", "Coin" }) named.Add(Tolvane.Screens.ScreenStyle.GiftIcon(gift));
        // Proves the pattern still matches something; with no names found, the missing list would
        // be empty and the test would pass for nothing.
        Assert.Contains("settings", named);
        var missing = named.Where(n => !File.Exists(Path.Combine(Src, "Resources", "Icons", n + ".png"))).ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Confetti_is_many_pieces_in_the_palette_colours_that_fall()
    {
        using var g = TestGame.Fresh();
        var pool = new ObjectPool();
        PlayEffects.Register(pool);
        var parent = g.Find("UICanvas")!;
        var confetti = pool.Spawn("confeti", parent)!;
        g.Frames(2);
        var emitter = confetti.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.particleCount >= 100, $"{emitter.particleCount} pieces");
        // Alpha is forced to 1 here and on the particles, so a piece that is partly faded still
        // matches its palette colour.
        var palette = PlayEffects.ConfettiColours.Select(c => c.WithAlpha(1)).ToHashSet();
        var colours = emitter.Buffer.Select(p => p.Color.WithAlpha(1)).ToList();
        Assert.All(colours, c => Assert.Contains(c, palette));
        Assert.True(colours.Distinct().Count() >= 4, "several palette colours");
        float rising = emitter.Buffer.Average(p => p.Velocity.Y);
        Assert.True(rising > 0, "thrown upwards");
        g.Advance(0.5f);
        // Compares averages because pieces differ: a mean of 300 upwards must have dropped below
        // 200 after half a second.
        Assert.True(emitter.Buffer.Average(p => p.Velocity.Y) < rising - 100, "gravity pulls the pieces down");
    }
}
