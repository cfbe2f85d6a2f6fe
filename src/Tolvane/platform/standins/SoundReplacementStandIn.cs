using Tolvane.Engine.Audio;

namespace Tolvane.Platform;

/// <summary>No sound-replacement tool in this build: no clip is ever replaced.</summary>
public sealed class SoundReplacementStandIn
{
    public AudioClip? Find(string clipName) => null;
}
