/*
 * Holds a sprite particle emitter and a pool of reusable objects, which do not call each other.
 * The emitter keeps its particles as structs in one list: Play and Update add to it through Emit,
 * Update ages, moves and removes them, and Draw turns each into a faded, shrunken sprite or shape.
 * The pool needs a maker registered under a name before Spawn can use it; Despawn deactivates an
 * object and stacks it under the name it was made for, ready for the next Spawn.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;

namespace Tolvane.Engine.UI;

/// <summary>A simple sprite particle emitter: bursts or a steady rate of sprites that fly, fade and shrink.</summary>
public sealed class ParticleEmitter : Behaviour, IDrawable
{
    public struct Particle
    {
        /// <summary>
        /// Position is an offset from the emitter's pivot with y up, so live particles move along
        /// with the emitter.
        /// </summary>
        public Vector2 Position, Velocity;
        /// <summary>
        /// Life counts up from 0 to MaxLife; Spin is the change of Rotation per second.
        /// </summary>
        public float Life, MaxLife, Size, Rotation, Spin;
        public Color Color;
    }

    private readonly List<Particle> particles = new();
    private float emitCarry;
    public Sprite? sprite { get; set; }
    public ShapeKind shape { get; set; } = ShapeKind.Circle;
    public Color startColor { get; set; } = Color.white;
    public float emissionRate { get; set; }
    public int burstCount { get; set; } = 20;
    public float lifetime { get; set; } = 1f;
    public float speed { get; set; } = 300f;
    public float startSize { get; set; } = 16f;
    public float gravity { get; set; } = 600f;
    public bool playOnEnable { get; set; } = true;
    public bool isEmitting { get; private set; }
    public int particleCount => particles.Count;
    /// <summary>
    /// A live view and not a snapshot: its contents change with each Update or Emit.
    /// </summary>
    public IReadOnlyList<Particle> Buffer => particles;

    /// <summary>Rewrites every live particle (read, change, write back).</summary>
    public void Transform(Func<Particle, Particle> change)
    {
        for (int i = 0; i < particles.Count; i++) particles[i] = change(particles[i]);
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    /// <summary>
    /// Adds a burst to whatever is already alive, even with a zero rate. The rate is tested here
    /// once, so raising it from 0 later starts no stream until Play is called again.
    /// </summary>
    public void Play()
    {
        isEmitting = emissionRate > 0;
        Emit(burstCount);
    }

    /// <summary>
    /// Ends only the steady stream; live particles fly on until their life runs out.
    /// </summary>
    public void Stop() => isEmitting = false;

    /// <summary>Copies the live particles into the array; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        int n = Math.Min(into.Length, particles.Count);
        particles.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first count of the array.</summary>
    public void SetParticles(Particle[] from, int count)
    {
        particles.Clear();
        for (int i = 0; i < Math.Min(count, from.Length); i++) particles.Add(from[i]);
    }
    public void Clear() => particles.Clear();

    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            float ang = Random.Range(0f, MathF.PI * 2);
            // Speed varies between 40% and 100%, so a burst fills a disc instead of forming a
            // ring: 300 gives 120 to 300.
            float sp = speed * Random.Range(0.4f, 1f);
            particles.Add(new Particle
            {
                Position = Vector2.Zero,
                Velocity = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp,
                Life = 0,
                MaxLife = lifetime * Random.Range(0.7f, 1f),
                Size = startSize * Random.Range(0.6f, 1.2f),
                Spin = Random.Range(-180f, 180f),
                Color = startColor,
            });
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        if (isEmitting && emissionRate > 0)
        {
            // Carries the fraction over so that low rates still emit: rate 20 with 0.03 s frames
            // gives 0.6, then 1.2, which emits one and keeps 0.2.
            emitCarry += emissionRate * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
        }
        // Runs backwards because RemoveAt shifts only the later entries, which are already done.
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Life += dt;
            if (p.Life >= p.MaxLife) { particles.RemoveAt(i); continue; }
            p.Velocity.Y -= gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // The list handed out a copy of the struct, so without this write the step would be
            // lost.
            particles[i] = p;
        }
    }

    public void Draw(DrawContext ctx)
    {
        if (particles.Count == 0) return;
        var origin = rectTransform.ScreenPivot;
        foreach (var p in particles)
        {
            // Halfway through its life a particle has half its alpha and 75% of its size; at the
            // end it is transparent and half size.
            float t = p.Life / p.MaxLife;
            var c = p.Color.MultiplyAlpha((1 - t) * ctx.Alpha);
            float size = p.Size * (1 - 0.5f * t);
            // Subtracts y because offsets point up while screen space points down; the emitter's
            // rotation and scale do not bend the offsets.
            var center = new Vector2(origin.X + p.Position.X, origin.Y - p.Position.Y);
            var r = ctx.ToPixels(new Rect(center.X - size / 2, center.Y - size / 2, size, size));
            if (sprite != null) ctx.AddTexture(sprite.texture, sprite.rect, r, c, p.Rotation, new Vector2(0.5f, 0.5f));
            else ctx.AddShape(r, shape, c, size / 4 * ctx.Scale, 0, Vector2.Zero);
        }
    }
}

/// <summary>Pooled effects spawned by name: reuses despawned objects instead of building new ones.</summary>
public sealed class ObjectPool
{
    private readonly Dictionary<string, Func<GameObject>> makers = new();
    private readonly Dictionary<string, Stack<GameObject>> free = new();
    /// <summary>
    /// Remembers the name each object was made under; the entry stays while the object is in use,
    /// so Despawn can find its stack.
    /// </summary>
    private readonly Dictionary<GameObject, string> owners = new();
    public GameObject? Root { get; set; }

    public void Register(string name, Func<GameObject> maker) => makers[name] = maker;

    /// <summary>
    /// Returns null after a warning for an unregistered name. A reused object is only reparented
    /// and activated here, so other state it had when despawned is not reset by this method.
    /// </summary>
    public GameObject? Spawn(string name, GameObject? parent = null)
    {
        if (!makers.TryGetValue(name, out var make)) { Log.Warn($"Pool : no effect named {name}"); return null; }
        GameObject go;
        if (free.TryGetValue(name, out var stack) && stack.Count > 0 && EngineObject.IsAlive(stack.Peek())) go = stack.Pop();
        else { go = make(); owners[go] = name; }
        var p = parent ?? Root;
        if (p != null) go.SetParent(p);
        else World.Current.Add(go);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// An object the pool did not make is deactivated and moved under Root, but not kept for reuse.
    /// </summary>
    public void Despawn(GameObject go)
    {
        if (!EngineObject.IsAlive(go)) return;
        go.SetActive(false);
        if (Root != null) go.SetParent(Root);
        if (owners.TryGetValue(go, out var name))
        {
            if (!free.TryGetValue(name, out var stack)) free[name] = stack = new Stack<GameObject>();
            stack.Push(go);
        }
    }

    /// <summary>Despawns after a delay in game seconds (dropped if the object is gone by then).</summary>
    public void Despawn(GameObject go, float delay)
    {
        if (delay <= 0) { Despawn(go); return; }
        Tweening.Tween.DelayedCall(delay, () => Despawn(go), go);
    }

    public int FreeCount(string name) => free.TryGetValue(name, out var s) ? s.Count : 0;
}
