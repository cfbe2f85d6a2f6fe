using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Audio;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>The music a player hears in the shipped game: one track at a time, through the one audio player.</summary>
public class MusicRoadTests
{
    private static List<string> Playing() => EngineObject.FindObjectsOfType<AudioSource>()
        .Where(s => s.isPlaying && s.clip != null).Select(s => s.clip!.name).ToList();

    [Fact]
    public void A_level_plays_only_its_own_track_and_the_music_switch_stops_and_restarts_it()
    {
        using var g = TestGame.Fresh(() =>
        {
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
        }, realMenu: true);
        g.Advance(4);
        Assert.Equal(new[] { "menu_0" }, Playing());
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        Assert.Equal("Gameplay", g.TopWindow);
        // level 1 is odd: game track 0, and the menu track has stopped
        Assert.Equal(new[] { "game_0" }, Playing());

        AudioManager.SetMusicStatus(false);
        Assert.Empty(Playing());
        AudioManager.SetMusicStatus(true);
        g.Advance(1.5f);
        Assert.Equal(new[] { "game_0" }, Playing());

        g.TypeAnswer();
        g.Advance(3);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        Assert.Equal(new[] { "level_complete_tune" }, Playing());
        Assert.Same(UIAudioController.Instance.BGAudioSource!.clip, UIAudioController.Instance.LevelCompleteBG);
        g.Advance(6);   // the result screen pays its coins before the game goes
    }
}
