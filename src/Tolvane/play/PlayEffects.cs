/*
 * Registers, by name, factories that the object pool calls to make the game screen's effects:
 * particle bursts, a trail, round badges and a glow. Most are plain objects configured once by a
 * small helper. Confetti also gets a ConfettiColours behaviour, which looks through the emitter's
 * pieces after each frame's updates and recolours and rethrows the fresh ones. The palette colours
 * for that come from FillConfettiColours, which writes into an array the behaviour keeps.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Foundation;

namespace Tolvane.Play;

/// <summary>The game screen's pooled effects, registered by name.</summary>
public static class PlayEffects
{
    /// <summary>The confetti's colours: the palette's.</summary>
    public static Color[] ConfettiColours
    {
        // Allocates a new array at each read, so code that runs every frame should use
        // FillConfettiColours with its own array.
        get
        {
            var colours = new Color[ConfettiColourCount];
            FillConfettiColours(colours);
            return colours;
        }
    }

    /// <summary>
    /// Must match the slots that FillConfettiColours writes, 0 to 4. A shorter array would throw
    /// there, and the extra slots of a longer one would stay unset.
    /// </summary>
    public const int ConfettiColourCount = 5;

    /// <summary>The confetti's colours into a kept array (read each time: the palette can change).</summary>
    public static void FillConfettiColours(Color[] into)
    {
        into[0] = Palette.Primary;
        into[1] = Palette.Accent;
        into[2] = Palette.Positive;
        into[3] = Palette.Negative;
        into[4] = Palette.Panel;
    }

    public static void Register(ObjectPool pool)
    {
        // The colours sit inside the lambdas, so the palette is read when an object is made rather
        // than when the effect is registered.
        pool.Register("select", () => Burst("select", Color.white, 10, 150, 12, 0.35f));
        pool.Register("pop_up", () => Burst("pop_up", Palette.Accent, 8, 220, 10, 0.5f));
        pool.Register("correct_trail", () => Trail());
        pool.Register("confeti", Confetti);
        pool.Register("image_coins", () =>
        {
            var go = Burst("image_coins", Color.white, 16, 260, 34, 0.9f, 300);
            // Burst has no sprite parameter, so the coin is set on the finished emitter. The last
            // argument above, 300, is the gravity that pulls the coins down.
            go.GetComponent<ParticleEmitter>()!.sprite = GameArt.Icon("coin");
            return go;
        });
        pool.Register("CorrectMatch", () => Badge("CorrectMatch", BoardPalette.Picture(Rules.AnswerBoxLook.RightAns), "check"));
        pool.Register("WrongMatch", () => Badge("WrongMatch", BoardPalette.Picture(Rules.AnswerBoxLook.WrongAns), "cross"));
        pool.Register("AlmostDone", () => Badge("AlmostDone", BoardPalette.Picture(Rules.AnswerBoxLook.OrignalAns), "almost"));
        pool.Register("coin_collect_Glow", () =>
        {
            var go = new GameObject("coin_collect_Glow") { Components = { new Image(BoardPalette.Coin.WithAlpha(0.45f)) { shape = ShapeKind.Circle, raycastTarget = false } } };
            go.transform.sizeDelta = new Vector2(220, 220);
            return go;
        });
    }

    private static GameObject Burst(string name, Color c, int count, float speed, float size, float life, float gravity = 0) =>
        new(name) { Components = { new ParticleEmitter { startColor = c, burstCount = count, speed = speed, startSize = size, lifetime = life, gravity = gravity } } };

    /// <summary>Many small pieces in the palette's colours, thrown up and falling under a little gravity.</summary>
    private static GameObject Confetti()
    {
        // White is more than a start colour here: ConfettiColours takes it as the mark of a piece
        // not yet dressed. With another start colour the pieces would keep it, and their first
        // velocity too.
        var go = new GameObject("confeti")
        {
            Components = { new ParticleEmitter { startColor = Color.white, burstCount = 150, speed = 720, startSize = 16, lifetime = 1.8f, gravity = 380, shape = ShapeKind.RoundedRectangle } },
        };
        // Added after the emitter is in place, because the behaviour looks it up in Awake.
        go.AddComponent<ConfettiColours>();
        return go;
    }

    private static GameObject Trail() =>
        new("correct_trail") { Components = { new ParticleEmitter { startColor = Palette.Accent, burstCount = 4, emissionRate = 80, speed = 40, startSize = 10, lifetime = 0.3f, gravity = 0 } } };

    private static GameObject Badge(string name, Color c, string icon)
    {
        var go = new GameObject(name) { Components = { new Image(c) { shape = ShapeKind.Circle, raycastTarget = false } } };
        go.transform.sizeDelta = new Vector2(150, 150);
        go.Children.Add(GameArt.IconImage(icon, Color.white, 0.16f, "Mark"));
        return go;
    }
}

/// <summary>Gives each new confetti piece one of the palette's colours and an upward throw.</summary>
public sealed class ConfettiColours : MonoBehaviour
{
    private ParticleEmitter? emitter;
    /// <summary>
    /// Runs on across pieces and bursts, so colours are dealt in turn: a burst of 150 gives each of
    /// the five colours 30 pieces.
    /// </summary>
    private int next;
    private readonly Color[] colours = new Color[PlayEffects.ConfettiColourCount];
    private Func<ParticleEmitter.Particle, ParticleEmitter.Particle>? dress;

    protected override void Awake() => emitter = GetComponent<ParticleEmitter>();

    /// <summary>
    /// Calling this often does no harm, as DressOne hands back dressed pieces unchanged.
    /// </summary>
    protected override void LateUpdate() => Dress();

    protected override void OnEnable() => Dress();

    /// <summary>Dresses the pieces that are still white from the emitter.</summary>
    public void Dress()
    {
        if (emitter == null) return;
        PlayEffects.FillConfettiColours(colours);
        // one delegate for the behaviour's life: it runs every frame
        emitter.Transform(dress ??= DressOne);
    }

    private ParticleEmitter.Particle DressOne(ParticleEmitter.Particle p)
    {
        if (p.Color != Color.white) return p;
        // The alpha of 0.999 marks the piece as dressed. Even if a palette colour is pure white,
        // the result differs from Color.white, so the piece is not recoloured and thrown again on
        // the next pass.
        p.Color = colours[next++ % colours.Length].WithAlpha(0.999f);
        // Abs turns downward pieces upwards and 220 is the least upward speed: (50, -100) becomes
        // (40, 310).
        p.Velocity = new Vector2(p.Velocity.X * 0.8f, MathF.Abs(p.Velocity.Y) * 0.9f + 220);
        return p;
    }
}
