using Tolvane.Engine.Tweening;

namespace Tolvane.Engine.UI;

/// <summary>
/// A stand-in for keyframed animation: named triggers run clips built from tweens,
/// and a clip may call back (an "animation event") when it ends.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, Func<GameObject, TweenHandle?>> clips = new();
    private readonly Dictionary<string, bool> bools = new();
    public string? CurrentClip { get; private set; }
    public List<string> TriggerLog { get; } = new();
    /// <summary>Called with the clip name when a clip finishes.</summary>
    public event Action<string>? ClipFinished;

    /// <summary>Registers a clip: a function that starts tweens on the object and returns the last one.</summary>
    public Animator Clip(string name, Func<GameObject, TweenHandle?> play)
    {
        clips[name] = play;
        return this;
    }

    public void SetTrigger(string name)
    {
        TriggerLog.Add(name);
        if (!isActiveAndEnabled) return;
        Play(name);
    }

    public void Play(string name)
    {
        if (!clips.TryGetValue(name, out var play)) return;
        CurrentClip = name;
        var h = play(gameObject);
        if (h == null) { Finish(name); return; }
        h.OnComplete(() => Finish(name));
    }

    private void Finish(string name)
    {
        if (CurrentClip == name) CurrentClip = null;
        ClipFinished?.Invoke(name);
    }

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        if (value && isActiveAndEnabled && clips.ContainsKey(name)) Play(name);
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void ResetTrigger(string name) { }
}
