using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>Pulls the particles of its emitter(s) towards a target each frame.</summary>
public sealed class particleAttractorLinear_1 : MonoBehaviour
{
    public ParticleEmitter? ps;
    public ParticleEmitter[] psList = Array.Empty<ParticleEmitter>();
    public RectTransform? target;
    public float speed = 5f;
    public int numParticlesAlive;
    public bool AttractRecursive;

    protected override void Start()
    {
        if (AttractRecursive) psList = GetComponentsInChildren<ParticleEmitter>();
        else ps = GetComponent<ParticleEmitter>();
    }

    protected override void Update()
    {
        if (target == null) return;
        if (AttractRecursive)
        {
            if (psList.Length == 0) psList = GetComponentsInChildren<ParticleEmitter>();
            foreach (var e in psList) Attract(e);
        }
        else
        {
            ps ??= GetComponent<ParticleEmitter>();
            if (ps != null) Attract(ps);
        }
    }

    private void Attract(ParticleEmitter e)
    {
        // particle positions are relative to the emitter's pivot, in canvas units with y up
        var t = target!.ScreenPivot - e.rectTransform.ScreenPivot;
        var targetLocal = new System.Numerics.Vector2(t.X, -t.Y);
        numParticlesAlive = e.particleCount;
        // the share of the way covered this frame: speed x frame time for small steps, never past the target
        float k = 1f - MathF.Exp(-speed * Time.deltaTime);
        e.Transform(p =>
        {
            p.Position += k * (targetLocal - p.Position);
            return p;
        });
    }
}
