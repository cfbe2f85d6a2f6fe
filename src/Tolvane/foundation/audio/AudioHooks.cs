using Tolvane.Engine.Audio;

namespace Tolvane.Foundation;

/// <summary>Where the audio code reaches parts owned elsewhere; fallbacks for a part run alone; the game wiring sets them.</summary>
public static class AudioHooks
{
    /// <summary>
    /// Asks the game screen for its music; answers false when no game screen exists.
    /// The game screen answers with <see cref="UIAudioController.EnableBGSoundForGamePlay"/> and its own track rule.
    /// </summary>
    public static Func<bool> PlayGameScreenMusic = Seams.Fallback<Func<bool>>(() => false);
    /// <summary>A downloaded replacement for a clip of the given name, or null.</summary>
    public static Func<string, AudioClip?> ReplacementClip = Seams.Fallback<Func<string, AudioClip?>>(_ => null);

    internal static void ResetForTests()
    {
        PlayGameScreenMusic = () => false;
        ReplacementClip = _ => null;
    }
}
