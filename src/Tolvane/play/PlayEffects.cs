using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Play;

/// <summary>The game screen's pooled effects, registered by name.</summary>
public static class PlayEffects
{
    public static void Register(ObjectPool pool)
    {
        pool.Register("select", () => Burst("select", Color.white, 10, 150, 12, 0.35f));
        pool.Register("pop_up", () => Burst("pop_up", Color.Hex("#F7CD62"), 8, 220, 10, 0.5f));
        pool.Register("correct_trail", () => Trail());
        pool.Register("confeti", () => Burst("confeti", Color.Hex("#6FC3F7"), 60, 600, 14, 1.4f, 700));
        pool.Register("image_coins", () => Burst("image_coins", BoardPalette.Coin, 16, 260, 18, 0.9f, 300));
        pool.Register("CorrectMatch", () => Badge("CorrectMatch", BoardPalette.Picture(Rules.AnswerBoxLook.RightAns), "✓"));
        pool.Register("WrongMatch", () => Badge("WrongMatch", BoardPalette.Picture(Rules.AnswerBoxLook.WrongAns), "✗"));
        pool.Register("AlmostDone", () => Badge("AlmostDone", BoardPalette.Picture(Rules.AnswerBoxLook.OrignalAns), "!"));
        pool.Register("coin_collect_Glow", () =>
        {
            var go = new GameObject("coin_collect_Glow") { Components = { new Image(BoardPalette.Coin.WithAlpha(0.45f)) { shape = ShapeKind.Circle, raycastTarget = false } } };
            go.transform.sizeDelta = new System.Numerics.Vector2(220, 220);
            return go;
        });
    }

    private static GameObject Burst(string name, Color c, int count, float speed, float size, float life, float gravity = 0) =>
        new(name) { Components = { new ParticleEmitter { startColor = c, burstCount = count, speed = speed, startSize = size, lifetime = life, gravity = gravity } } };

    private static GameObject Trail() =>
        new("correct_trail") { Components = { new ParticleEmitter { startColor = Color.Hex("#F7CD62"), burstCount = 4, emissionRate = 80, speed = 40, startSize = 10, lifetime = 0.3f, gravity = 0 } } };

    private static GameObject Badge(string name, Color c, string mark)
    {
        var go = new GameObject(name) { Components = { new Image(c) { shape = ShapeKind.Circle, raycastTarget = false } } };
        go.transform.sizeDelta = new System.Numerics.Vector2(150, 150);
        var t = new GameObject("Mark") { Components = { new Text(mark, 96) { color = Color.white, bold = true } } };
        t.transform.Stretch();
        go.Children.Add(t);
        return go;
    }
}
