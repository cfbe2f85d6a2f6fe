/*
 * Replays one dumped frame in a loop to measure raw drawing speed. It takes the window size,
 * background and command list from frame.json, opens the window, and only then loads textures and
 * fonts, because those need the graphics context. The loop hands each command to Draw in dump
 * order, since later ones paint over earlier ones, until the window closes or the time runs out.
 * With no directory the command list stays empty and only a black background is cleared.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

// usage: FrameReplay (FRAME_DIR | --empty) --seconds N [--screenshot FILE.png]
// Opens a window the size of the dumped frame and draws its commands every frame at 60 frames a second, the plain
// raylib way (no skipped frames, raylib's own frame wait). Prints the time to the first frame, the frames drawn and their
// swap-to-swap times after the first second.
string? dir = null, shot = null;
double seconds = 5;
// Options consume their value with ++i, so it is not taken for the frame directory. Seconds are
// parsed with the invariant culture, so "2.5" reads the same on every machine.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--screenshot") shot = args[++i];
    else if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] != "--empty") dir = args[i];
}
JsonElement frame = default;
int width = 540, height = 960;
if (dir != null)
{
    frame = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "frame.json"))).RootElement;
    width = frame.GetProperty("width").GetInt32();
    height = frame.GetProperty("height").GetInt32();
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "FrameReplay");
Raylib.SetTargetFPS(60);

var textures = new Dictionary<string, Texture2D>();
var fonts = new Dictionary<string, Font>();
var commands = new List<JsonElement>();
Color background = Color.Black;
if (dir != null)
{
    background = Col(frame.GetProperty("background"));
    commands = frame.GetProperty("commands").EnumerateArray().ToList();
    // Starts with the 95 printable ASCII characters, 0x20 to 0x7E, then adds each character the
    // texts use, because a font holds only the glyphs requested at load. Runes keep surrogate
    // pairs together as one code point.
    var codepoints = new SortedSet<int>(Enumerable.Range(0x20, 0x5F));
    foreach (var c in commands)
        if (c.GetProperty("type").GetString() == "text")
            foreach (var r in c.GetProperty("text").GetString()!.EnumerateRunes()) codepoints.Add(r.Value);
    var cps = codepoints.ToArray();
    foreach (var c in commands)
    {
        // Each texture is loaded once however many commands name it; null and empty names are
        // skipped.
        if (c.TryGetProperty("texture", out var t) && t.GetString() is { Length: > 0 } name && !textures.ContainsKey(name))
            textures[name] = Raylib.LoadTexture(Path.Combine(dir, name));
        if (c.GetProperty("type").GetString() == "text" && c.GetProperty("font").GetString() is { } path && !fonts.ContainsKey(path))
        {
            // The font path is used as written, unlike texture names, which are joined to the dump
            // directory. Glyphs are rasterised at 64 and scaled when drawn, hence the bilinear
            // filter.
            var f = Raylib.LoadFontEx(path, 64, cps, cps.Length);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[path] = f;
        }
    }
}

var clock = Stopwatch.StartNew();
long frames = 0;
// swap to swap, after the first second: the frame times the game's --measure-startup summary is set against
var intervals = new List<double>(60 * 120);
double lastEnd = 0;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(background);
    foreach (var c in commands) Draw(c);
    // The counter starts at zero, so this is the 31st frame; a shorter run writes no picture.
    if (shot != null && frames == 30)
    {
        // raylib batches its draw calls, so the batch is flushed before the pixels are read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.GetFullPath(shot));
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    double end = clock.Elapsed.TotalMilliseconds;
    if (end > 1000) intervals.Add(end - lastEnd);
    // Updated during the first second too, so the first kept interval spans one frame: ends at 990
    // and 1007 ms give 17.
    lastEnd = end;
    if (frames++ == 0)
        Console.WriteLine($"startup: {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms (process start to first frame)");
}
Console.WriteLine($"frames: {frames} drawn in {clock.Elapsed.TotalSeconds:F1} s");
Console.WriteLine(Tolvane.Desktop.MemoryReport.Line());
if (intervals.Count > 1)
{
    intervals.Sort();
    // Nearest-rank percentile over the sorted list: for 150 intervals, p99 is ceil(148.5) = 149,
    // so index 148.
    double P(double q) => intervals[Math.Clamp((int)Math.Ceiling(q * intervals.Count) - 1, 0, intervals.Count - 1)];
    Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frame times after the first second: {intervals.Count} frames, interval p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {intervals[^1]:F1} ms"));
}
Raylib.CloseWindow();

void Draw(JsonElement c)
{
    switch (c.GetProperty("type").GetString())
    {
        case "shape":
        {
            var r = Rect(c.GetProperty("rect"));
            var col = Col(c.GetProperty("color"));
            switch (c.GetProperty("shape").GetString())
            {
                case "RoundedRectangle":
                    float radius = c.GetProperty("radius").GetSingle();
                    float shortSide = MathF.Min(r.Width, r.Height);
                    // raylib wants roundness as a share of the shorter side: radius 10 on a 100 by
                    // 40 box gives 20 / 40 = 0.5. An empty box gets 0, avoiding a division by
                    // zero.
                    Raylib.DrawRectangleRounded(r, shortSide <= 0 ? 0 : Math.Clamp(2 * radius / shortSide, 0, 1), 0, col);
                    break;
                case "Circle":
                    Raylib.DrawCircleSector(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, 0, 360, 0, col);
                    break;
                default:
                    var pv = c.GetProperty("pivot");
                    var origin = new Vector2(pv[0].GetSingle() * r.Width, pv[1].GetSingle() * r.Height);
                    // raylib puts the origin point at the rectangle's X and Y and rotates around
                    // it, so the position is shifted by the same offset. With X 100, width 50 and
                    // pivot 0.5, it is given 125 and the unrotated left edge stays at 100.
                    Raylib.DrawRectanglePro(new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin, c.GetProperty("rotation").GetSingle(), col);
                    break;
            }
            break;
        }
        case "texture":
        {
            // A command whose texture was not loaded, such as one with an empty name, draws
            // nothing.
            if (!textures.TryGetValue(c.GetProperty("texture").GetString()!, out var tex)) return;
            var d = Rect(c.GetProperty("dest"));
            var pv = c.GetProperty("pivot");
            var origin = new Vector2(pv[0].GetSingle() * d.Width, pv[1].GetSingle() * d.Height);
            Raylib.DrawTexturePro(tex, Rect(c.GetProperty("source")), new Rectangle(d.X + origin.X, d.Y + origin.Y, d.Width, d.Height), origin, c.GetProperty("rotation").GetSingle(), Col(c.GetProperty("tint")));
            break;
        }
        case "radial":
        {
            var r = Rect(c.GetProperty("rect"));
            float amount = c.GetProperty("amount").GetSingle();
            // Angle -90 points up, so an amount of 0.25 sweeps from -90 to 0, a clockwise quarter
            // from the top.
            Raylib.DrawCircleSector(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), MathF.Min(r.Width, r.Height) / 2, -90, -90 + 360 * amount, 36, Col(c.GetProperty("color")));
            break;
        }
        case "text":
        {
            var p = c.GetProperty("position");
            Raylib.DrawTextEx(fonts[c.GetProperty("font").GetString()!], c.GetProperty("text").GetString()!, new Vector2(p[0].GetSingle(), p[1].GetSingle()), c.GetProperty("size").GetSingle(), 0, Col(c.GetProperty("color")));
            break;
        }
        case "push":
        {
            var r = Rect(c.GetProperty("rect"));
            Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            break;
        }
        case "pop":
            Raylib.EndScissorMode();
            break;
    }
}

static Rectangle Rect(JsonElement a) => new(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
// Channels are stored from 0 to 1 and the cast truncates, so 0.5 becomes 127.
static Color Col(JsonElement a) => new((byte)(a[0].GetSingle() * 255), (byte)(a[1].GetSingle() * 255), (byte)(a[2].GetSingle() * 255), (byte)(a[3].GetSingle() * 255));
