using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Play;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Play;

/// <summary>The game with the game screen registered and a player and level table of the test's own.</summary>
internal sealed class PlayDriver : IDisposable
{
    public TestGame Game { get; }
    private readonly IGameplayServices services;
    /// <summary>The test's own player (for stand-in runs).</summary>
    public StandInGameplayServices Player => services as StandInGameplayServices ?? throw new InvalidOperationException("a live run");

    public PlayDriver(IGameplayServices services, Action? beforeScene = null)
    {
        this.services = services;
        Gameplay.ResetStatics();
        Tolvane.Profile.UserProfile.ResetStaticsForTests();
        Tolvane.Profile.RemoteConfig.ResetForTests();
        Game = TestGame.Fresh(() =>
        {
            // after the shipped wiring, which sets the live services
            Gameplay.Services = services;
            Gameplay.Register();
            // these tests end at the hand-off: the stand-in result window shows what was handed over
            ScreenRegistry.Register("LevelCompletedPopup", LevelCompletedStandIn.Build);
            beforeScene?.Invoke();
        });
    }

    public static PlayLevel Level(int no, string answer, int difficulty = 0, int keyboard = 10, int pictures = 6) => new()
    {
        LvlNo = no,
        LvlDifficulty = difficulty,
        TagetWord = answer,
        KeyBoardLettersLength = keyboard,
        ImgIdsAndDifficultyList = Enumerable.Range(1, pictures).Select(i => new PlayPicture($"{no}_{i}.png", i % 3, i <= 2 ? 1 : 2)).ToList(),
        PrimaryImages = new() { $"{no}_1.png", $"{no}_2.png" },
    };

    public Gameplay Screen => Gameplay.Instance ?? throw new Xunit.Sdk.XunitException("no game screen");

    /// <summary>Opens the game screen and lets the set-up and its intro run.</summary>
    public void OpenLevel()
    {
        StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
        Game.Advance(4f);
    }

    /// <summary>Taps a keyboard letter that is still on the keyboard.</summary>
    public void TapLetter(string letter)
    {
        var key = Screen.KeyboardDataList.First(k => k.IsVisible && k.Letter == letter);
        Assert.True(Game.Host.Tap(key.BoxClone!.Find("Box")!), $"letter {letter} cannot be tapped");
        Game.Advance(0.15f);
    }

    /// <summary>Taps the word's letters one by one, then lets the flights land.</summary>
    public void TypeWord(string word)
    {
        foreach (var ch in word) TapLetter(ch.ToString());
        Game.Advance(0.6f);
    }

    public string Placed => string.Concat(Screen.AnswerKeyboardList.Select(b => b.PutLetter == "" ? "_" : b.PutLetter));

    public void Dispose()
    {
        Game.Dispose();
        Gameplay.Services = new LiveGameplayServices();
    }
}
