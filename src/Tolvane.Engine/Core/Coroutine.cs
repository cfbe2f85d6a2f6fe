using System.Collections;

namespace Tolvane.Engine;

/// <summary>Something a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting();
}

public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private float end = float.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    internal override bool KeepWaiting()
    {
        if (float.IsNaN(end)) end = Time.time + seconds;
        if (Time.time < end - 1e-5f) return true;
        end = float.NaN; // done: the same instance may be yielded again
        return false;
    }
}

public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private float end = float.NaN;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    internal override bool KeepWaiting()
    {
        if (float.IsNaN(end)) end = Time.unscaledTime + seconds;
        if (Time.unscaledTime < end - 1e-5f) return true;
        end = float.NaN; // done: the same instance may be yielded again
        return false;
    }
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    internal override bool KeepWaiting() => !condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    internal override bool KeepWaiting() => condition();
}

/// <summary>Resumes after drawing, at the end of the frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    internal override bool KeepWaiting() => false;
}

/// <summary>Work that finishes later (a scene load, a download) and reports progress 0..1.</summary>
public class AsyncOperation : YieldInstruction
{
    public bool isDone { get; protected internal set; }
    public float progress { get; protected internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal override bool KeepWaiting() => !isDone;

    protected internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>A resumable routine stepped once a frame by the main loop.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;
    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool Finished { get; internal set; }
    /// <summary>Waiting for end of frame: stepped after drawing.</summary>
    internal bool AtEndOfFrame => waitingOn is WaitForEndOfFrame;
    internal int LastSteppedFrame = -1;

    /// <summary>The iterator the routine was started with.</summary>
    internal IEnumerator Root { get; }

    internal Coroutine(Behaviour owner, IEnumerator routine, string? name)
    {
        Owner = owner;
        Name = name;
        Root = routine;
        stack.Push(routine);
    }

    internal override bool KeepWaiting() => !Finished;

    /// <summary>Advances the routine if what it waits on is over. Returns false when finished; a routine that throws (in its body or in what it waits on) is logged and ends.</summary>
    internal bool Step()
    {
        try { return StepInner(); }
        catch (Exception e)
        {
            Log.Error($"Coroutine {Name ?? Root.GetType().Name} on {Owner.name} failed: {e}");
            Finished = true;
            return false;
        }
    }

    private bool StepInner()
    {
        if (Finished) return false;
        LastSteppedFrame = Time.frameCount;
        if (waitingOn != null)
        {
            switch (waitingOn)
            {
                case YieldInstruction y when y.KeepWaiting(): return true;
                case IEnumerator: break;
            }
            waitingOn = null;
        }
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Coroutine {Name ?? top.GetType().Name} on {Owner.name} failed: {e}");
                Finished = true;
                return false;
            }
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var cur = top.Current;
            switch (cur)
            {
                case null:
                    waitingOn = null;
                    return true; // next frame
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    if (y is WaitForEndOfFrame || y.KeepWaiting())
                    {
                        waitingOn = y;
                        return true;
                    }
                    // already satisfied: still yields one frame like any wait
                    waitingOn = null;
                    return true;
                default:
                    waitingOn = null;
                    return true;
            }
        }
        Finished = true;
        return false;
    }

    internal void ClearEndOfFrame() { if (waitingOn is WaitForEndOfFrame) waitingOn = null; }
}

/// <summary>Timed calls by name, run on game time.</summary>
internal sealed class Invoker
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public Action Action = null!;
        public float Due;
        public float Period;
        public long Seq;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    private long seq;

    public void Add(Behaviour owner, string name, Action action, float delay, float period)
    {
        entries.Add(new Entry { Owner = owner, Name = name, Action = action, Due = Time.time + MathF.Max(0, delay), Period = period, Seq = seq++ });
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in entries)
            if (ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name)) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    public bool IsInvoking(Behaviour owner, string? name) =>
        entries.Any(e => !e.Cancelled && ReferenceEquals(e.Owner, owner) && (name == null || e.Name == name));

    public void CancelAllOf(Behaviour owner) => Cancel(owner, null);

    private readonly List<Entry> dueNow = new();
    private static readonly Comparison<Entry> ByDue = (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq);

    /// <summary>Runs every call that is due, in due order (then order of scheduling); each at most once a frame.</summary>
    public void Run()
    {
        float now = Time.time;
        // no garbage on frames where nothing is due
        dueNow.Clear();
        foreach (var e in entries)
            if (!e.Cancelled && e.Due <= now + 1e-5f) dueNow.Add(e);
        if (dueNow.Count == 0) return;
        if (dueNow.Count > 1) dueNow.Sort(ByDue);
        var due = dueNow.ToArray(); // a call may schedule or run further calls
        dueNow.Clear();
        foreach (var next in due)
        {
            if (next.Cancelled) continue;
            if (next.Period > 0) next.Due += next.Period;
            else { next.Cancelled = true; entries.Remove(next); }
            if (!EngineObject.IsAlive(next.Owner)) { next.Cancelled = true; entries.Remove(next); continue; }
            try { next.Action(); }
            catch (Exception ex) { Log.Error($"Invoke {next.Name} on {next.Owner.name} failed: {ex.InnerException ?? ex}"); }
        }
    }
}
