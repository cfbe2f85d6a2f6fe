/*
 * Animates values over time by calling setter delegates once per frame. The factories at the end
 * build a handle holding two closures, one that reads the start value and one that writes an
 * interpolated value, and add it to the current world's runner. The runner's Update then moves
 * each handle through its delay, start, eased steps, loops and completion, and drops inactive
 * handles at the end of the pass. Clearing a handle's active flag is what ends it, so a tween can
 * be killed from inside a callback while the pass is still running.
 */
using System.Numerics;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;

namespace Tolvane.Engine.Tweening;

public enum Ease { Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InBack, OutBack, InOutBack, OutBounce, OutElastic }

public static class Easing
{
    /// <summary>
    /// Maps progress to eased progress. The input is clamped to 0..1, but the Back and Elastic
    /// curves return values outside that range on the way, so whatever uses the result must accept
    /// an overshoot.
    /// </summary>
    public static float Evaluate(Ease e, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // Sets how far the Back curves swing past their ends: with s, InBack dips to about -0.1
        // near t = 0.42 before it climbs to 1.
        const float s = 1.70158f, s2 = s * 1.525f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The two halves meet at 0.5 and mirror each other: t = 0.25 gives 0.125 and t = 0.75
            // gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InBack: return (s + 1) * t * t * t - s * t * t;
            case Ease.OutBack: return 1 + (s + 1) * MathF.Pow(t - 1, 3) + s * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((s2 + 1) * 2 * t - s2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((s2 + 1) * (t * 2 - 2) + s2) + 2) / 2;
            case Ease.OutBounce:
            {
                // Four parabolas that touch 1 where they join. Each later branch shifts t to the
                // middle of its own arc and adds that arc's lowest height: t = 0.5 becomes about
                // -0.045, giving 0.0156 + 0.75 = 0.766.
                const float n = 7.5625f, d = 2.75f;
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            }
            case Ease.OutElastic:
                // Pins the ends exactly; at t = 1 the formula below would give about 1.0005 and
                // leave the value slightly off its target.
                if (t == 0 || t == 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>One running tween. Setters are chainable: <c>Tween.Scale(go, Vector3.One, 0.3f).SetEase(Ease.OutBack).OnComplete(...)</c>.</summary>
public sealed class TweenHandle
{
    internal object? Target;
    internal Action<float>? Apply;      // eased progress 0..1 (punch gets raw)
    internal Action? Capture;           // reads the start value when the tween starts
    /// <summary>
    /// Elapsed includes the delay, so the time actually played is Elapsed - Delay.
    /// </summary>
    internal float Duration, Delay, Elapsed;
    internal Ease EaseType = Ease.OutQuad;
    /// <summary>
    /// Started stays set across loops, so the start value is read and onStart called once per
    /// tween, not once per pass.
    /// </summary>
    internal bool RealTime, Started, Paused;
    /// <summary>
    /// LoopsDone counts finished passes, and its parity gives the direction under PingPong. A Loops
    /// of 0 plays once, just as 1 does.
    /// </summary>
    internal int Loops = 1, LoopsDone;
    internal bool PingPong;
    internal Action? onStart, onComplete;
    internal Action<float>? onUpdate;
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    public string? Id { get; set; }

    public TweenHandle SetEase(Ease e) { EaseType = e; return this; }
    public TweenHandle SetDelay(float d) { Delay = d; return this; }
    /// <summary>Runs on real time (ignores the time scale).</summary>
    public TweenHandle SetUpdate(bool ignoreTimeScale) { RealTime = ignoreTimeScale; return this; }
    public TweenHandle SetIgnoreTimeScale(bool v = true) { RealTime = v; return this; }
    /// <summary>Repeats; -1 loops forever. pingPong plays back and forth.</summary>
    public TweenHandle SetLoops(int loops, bool pingPong = false) { Loops = loops; PingPong = pingPong; return this; }
    public TweenHandle SetId(string id) { Id = id; return this; }
    /// <summary>
    /// Callbacks add up and run in the order added; one that throws keeps the later ones from
    /// running.
    /// </summary>
    public TweenHandle OnStart(Action a) { onStart += a; return this; }
    public TweenHandle OnUpdate(Action<float> a) { onUpdate += a; return this; }
    public TweenHandle OnComplete(Action a) { onComplete += a; return this; }
    /// <summary>
    /// A paused tween gathers no elapsed time, so its delay stands still too.
    /// </summary>
    public void Pause() => Paused = true;
    public void Play() => Paused = false;
    /// <summary>Stops the tween; with complete, jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // Cleared before any callback runs, so a callback that kills this same tween returns
            // at the check above instead of completing it again.
            IsActive = false;
            try
            {
                // A tween killed during its delay has not read its start value yet; Apply may need
                // it, as the punch does to return to its starting scale.
                if (!Started) { Started = true; Capture?.Invoke(); onStart?.Invoke(); }
                Apply?.Invoke(Easing.Evaluate(EaseType, 1));
                IsComplete = true;
                onComplete?.Invoke();
            }
            catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
        }
        IsActive = false;
    }
}

/// <summary>Runs every tween once a frame, on game time or real time.</summary>
public sealed class TweenRunner
{
    private readonly List<TweenHandle> tweens = new();
    public int Count => tweens.Count(t => t.IsActive);

    /// <summary>
    /// A tween added during Update is not in the copy being stepped, so its first step comes with
    /// the next Update.
    /// </summary>
    internal TweenHandle Add(TweenHandle t) { tweens.Add(t); return t; }

    public void KillTarget(object target, bool complete = false)
    {
        if (target == null) return; // untargeted tweens belong to nobody
        // every destroyed component asks: by index over the tweens there now (a completion may start more), no copy
        var go = target as GameObject;
        // n keeps tweens started by a completion out of this kill; the second test is needed
        // because a completion may call KillAll and empty the list.
        for (int i = 0, n = tweens.Count; i < n && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && (ReferenceEquals(t.Target, target) || (go != null && t.Target is Component c && c.owner == go)))
                t.Kill(complete);
        }
    }

    /// <summary>
    /// Matches the exact target only, unlike KillTarget, which also finds tweens on a game object's
    /// components. Delayed and paused tweens count.
    /// </summary>
    public bool IsTweening(object target)
    {
        if (target == null) return false;
        foreach (var t in tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>
    /// The flags are cleared as well as the list because a running Update walks its own copy and
    /// would otherwise go on stepping these tweens. No completion is called.
    /// </summary>
    public void KillAll() { foreach (var t in tweens) t.IsActive = false; tweens.Clear(); }

    private readonly List<TweenHandle> stepping = new();

    /// <summary>
    /// Must not be called from a tween's callback: the nested call would refill the list that the
    /// outer loop is enumerating.
    /// </summary>
    public void Update()
    {
        if (tweens.Count == 0) return;
        // a copy, since tweens may start or end tweens; reused so that a frame makes no garbage
        stepping.Clear();
        stepping.AddRange(tweens);
        foreach (var t in stepping)
        {
            // Tested at each tween's turn, since one stepped earlier in this pass may have killed
            // or paused it.
            if (!t.IsActive || t.Paused) continue;
            // A tween whose target has been destroyed ends without its completion.
            if (t.Target is EngineObject eo && !EngineObject.IsAlive(eo)) { t.IsActive = false; continue; }
            float dt = t.RealTime ? Time.unscaledDeltaTime : Time.deltaTime;
            t.Elapsed += dt;
            if (t.Elapsed < t.Delay) continue;
            if (!t.Started)
            {
                t.Started = true;
                try
                {
                    t.Capture?.Invoke();
                    t.onStart?.Invoke();
                }
                catch (Exception e) { Log.Error($"Tween start failed: {e}"); t.IsActive = false; continue; }
            }
            float local = t.Elapsed - t.Delay;
            // A zero duration finishes on its first step and avoids dividing by zero. With a delay
            // of 0.5 and a duration of 2, an Elapsed of 1.5 gives p = 0.5.
            float p = t.Duration <= 0 ? 1 : Math.Min(1, local / t.Duration);
            // Odd passes feed 1 - p to the curve, so the way back retraces the way out; two
            // ping-pong loops end at the start value.
            bool reverse = t.PingPong && t.LoopsDone % 2 == 1;
            float eased = Easing.Evaluate(t.EaseType, reverse ? 1 - p : p);
            try
            {
                t.Apply?.Invoke(eased);
                t.onUpdate?.Invoke(eased);
            }
            catch (Exception e) { Log.Error($"Tween update failed: {e}"); t.IsActive = false; continue; }
            if (p >= 1)
            {
                t.LoopsDone++;
                if (t.Loops < 0 || t.LoopsDone < t.Loops)
                {
                    // Carries the overshoot into the next pass and keeps Elapsed past the delay,
                    // so the delay is not waited again. Delay 1, duration 0.5 and Elapsed 1.6
                    // leave 1.1, which is 0.1 into the next pass. At most one pass ends per
                    // Update.
                    t.Elapsed = t.Delay + (local - t.Duration);
                    continue;
                }
                t.IsActive = false;
                t.IsComplete = true;
                try { t.onComplete?.Invoke(); }
                catch (Exception e) { Log.Error($"Tween completion failed: {e}"); }
            }
        }
        tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>Tween factories. Each reads its start value when it starts (after its delay).</summary>
public static class Tween
{
    /// <summary>
    /// Looked up on each call, so tweens are added to, and killed in, whichever world is current at
    /// that moment.
    /// </summary>
    private static TweenRunner Runner => World.Current.Tweens;

    /// <summary>
    /// Both closures share the local from: Capture fills it and Apply reads it, so Capture has to
    /// run first or the tween would start from the type's default value.
    /// </summary>
    private static TweenHandle Make<T>(object target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
    {
        T from = default!;
        var h = new TweenHandle { Target = target, Duration = duration };
        h.Capture = () => from = get();
        h.Apply = p => set(lerp(from, to, p));
        return Runner.Add(h);
    }

    /// <summary>
    /// Not clamped, so an overshooting ease carries through: from 0 to 10 at 1.1 gives 11.
    /// </summary>
    private static float LerpF(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The start is fixed by the caller, so there is no Capture. Without a target, the tween can be
    /// killed only through its handle or KillAll.
    /// </summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> set, object? target = null)
    {
        var h = new TweenHandle { Target = target, Duration = duration };
        h.Apply = p => set(LerpF(from, to, p));
        return Runner.Add(h);
    }

    public static TweenHandle Scale(GameObject go, Vector3 to, float duration) =>
        Make(go.transform, () => go.transform.localScale, v => go.transform.localScale = v, to, duration, Vector3.Lerp);

    public static TweenHandle Scale(GameObject go, float to, float duration) => Scale(go, new Vector3(to, to, 1), duration);

    public static TweenHandle Move(GameObject go, Vector2 to, float duration) =>
        Make(go.transform, () => go.transform.anchoredPosition, v => go.transform.anchoredPosition = v, to, duration, Vector2.Lerp);

    /// <summary>
    /// Re-reads the position on each step and replaces only X, so a MoveY on the same object can
    /// run alongside.
    /// </summary>
    public static TweenHandle MoveX(GameObject go, float x, float duration) =>
        Make(go.transform, () => go.transform.anchoredPosition.X, v => go.transform.anchoredPosition = go.transform.anchoredPosition with { X = v }, x, duration, LerpF);

    public static TweenHandle MoveY(GameObject go, float y, float duration) =>
        Make(go.transform, () => go.transform.anchoredPosition.Y, v => go.transform.anchoredPosition = go.transform.anchoredPosition with { Y = v }, y, duration, LerpF);

    public static TweenHandle Size(GameObject go, Vector2 to, float duration) =>
        Make(go.transform, () => go.transform.sizeDelta, v => go.transform.sizeDelta = v, to, duration, Vector2.Lerp);

    /// <summary>
    /// Interpolates the plain number and does not seek the shorter turn: from 350 to 10 it passes
    /// through 180.
    /// </summary>
    public static TweenHandle Rotate(GameObject go, float degrees, float duration) =>
        Make(go.transform, () => go.transform.localEulerZ, v => go.transform.localEulerZ = v, degrees, duration, LerpF);

    public static TweenHandle Alpha(Graphic g, float to, float duration) =>
        Make(g, () => g.color.a, v => g.color = g.color.WithAlpha(v), to, duration, LerpF);

    public static TweenHandle Alpha(CanvasGroup g, float to, float duration) =>
        Make(g, () => g.alpha, v => g.alpha = v, to, duration, LerpF);

    /// <summary>
    /// Writes the whole colour at each step, so an Alpha tween running on the same graphic competes
    /// with it, and the one stepped later wins.
    /// </summary>
    public static TweenHandle Colour(Graphic g, Color to, float duration) =>
        Make(g, () => g.color, v => g.color = v, to, duration, Color.Lerp);

    public static TweenHandle Fill(Image img, float to, float duration) =>
        Make(img, () => img.fillAmount, v => img.fillAmount = v, to, duration, LerpF);

    public static TweenHandle Volume(Audio.AudioSource src, float to, float duration) =>
        Make(src, () => src.volume, v => src.volume = v, to, duration, LerpF);

    /// <summary>Shakes the scale by a punch that dies out over the duration, returning to the start.</summary>
    public static TweenHandle PunchScale(GameObject go, Vector3 punch, float duration, int vibrato = 6)
    {
        Vector3 start = Vector3.One;
        var h = new TweenHandle { Target = go.transform, Duration = duration, EaseType = Ease.Linear };
        h.Capture = () => start = go.transform.localScale;
        // vibrato counts half swings. With 6, p = 0.25 gives sin(1.5π) = -1 scaled by 0.75, so the
        // scale is start - 0.75 * punch.
        h.Apply = p => go.transform.localScale = p >= 1 ? start : start + punch * MathF.Sin(p * MathF.PI * vibrato) * (1 - p);
        return Runner.Add(h);
    }

    /// <summary>Waits, then calls the action (a tween with nothing to animate).</summary>
    public static TweenHandle DelayedCall(float delay, Action a, object? target = null) =>
        Runner.Add(new TweenHandle { Target = target, Duration = 0, Delay = delay, EaseType = Ease.Linear }.OnComplete(a));

    /// <summary>Room for this many tweens and sequences; the runner grows as needed, so this changes nothing.</summary>
    public static void SetCapacity(int tweens, int sequences) { }

    public static void Kill(object target, bool complete = false)
    {
        Runner.KillTarget(target, complete);
        if (target is GameObject go) Runner.KillTarget(go.transform, complete);
    }

    /// <summary>
    /// The transform is checked separately because tweens such as Scale and Move are keyed by it,
    /// and the runner compares targets by reference.
    /// </summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target) || (target is GameObject go && Runner.IsTweening(go.transform));
}
