using Tolvane.Engine;
using Tolvane.Engine.Audio;

namespace Tolvane.Foundation;

/// <summary>Sounds called by the opponent-search animation.</summary>
public sealed class animatorSounds : MonoBehaviour
{
    public AudioClip? find_opponent_Ding;
    /// <summary>The search-loop source of the opponent-search screen.</summary>
    public AudioSource? thisAudioSource;

    public void onFind_opponent_Ding()
    {
        if (UIAudioController.HasInstance) UIAudioController.Instance.OnPlayAudioOneShot(find_opponent_Ding);
    }

    public void onStopThisAudioSource() => thisAudioSource?.Stop();
}
