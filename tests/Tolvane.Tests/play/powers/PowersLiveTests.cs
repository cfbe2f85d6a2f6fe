using Brambleworks.Controllers;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Play;
using Tolvane.Platform.Speech;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Play.Powers;

/// <summary>Every power once through the shipped wiring: the real profile, the built-in level and the typed speech window.</summary>
public class PowersLiveTests
{
    [Fact]
    public void Hint_delete_swap_combo_and_speech_pay_through_the_profile_and_the_counts_survive_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-powers-").FullName;
        try
        {
            using (var g = TestGame.Fresh(dataDir: dir))
            {
                // The instance is read only for its effect, and the two frames let the start-up
                // settle before the profile is examined.
                _ = CsvDataReader.Instance;
                g.Frames(2);
                Assert.IsType<LiveGameplayServices>(Gameplay.Services);
                Assert.IsType<TypedSpeechStandIn>(SpeakPowerHandler.Recognizer);
                var data = UserProfile.Instance.Data;
                // The order is hint, swap, delete, speak. The later checks count down from these
                // starting numbers.
                Assert.Equal((5, 1, 1, 5), (data.GetTotalHint(), data.GetTotalSwapPowerCount(), data.GetTotalDeletePowerCount(), data.GetTotalSpeakPower()));

                StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
                g.Advance(4f);
                var gp = Gameplay.Instance!;
                // The number of spare pictures depends on the built-in level. Without any, the
                // swap cannot be used, so its step is skipped below.
                int spares = gp.TempCurrentImgDataList.Count;

                g.Host.Tap(gp.HintPowerObject);
                g.Advance(2.2f);
                Assert.Equal(4, data.GetTotalHint());
                Assert.Equal("4", gp.HintPowerObject.Find("Power-Bg/PowerCount/Text")!.GetComponent<Tolvane.Engine.UI.Text>()!.text);

                g.Host.Tap(gp.DeletePowerObject);
                g.Advance(2.5f);
                Assert.Equal(0, data.GetTotalDeletePowerCount());
                Assert.All(gp.KeyboardDataList.Where(k => k.IsVisible), k => Assert.Contains(k.Letter, gp.CurrentLevelAnswer));

                if (spares > 0)
                {
                    g.Host.Tap(gp.SwapPowerObject);
                    g.Advance(1f);
                    g.Host.Tap(gp.TopImagesSpriteGameObject[0]);
                    g.Advance(1f);
                    Assert.Equal(0, data.GetTotalSwapPowerCount());
                }

                Assert.True(gp.SpeakButton.activeInHierarchy);
                g.Advance(1f);
                Assert.True(g.Host.Tap(gp.SpeakButton));
                g.Advance(0.3f);
                Assert.NotNull(World.Current.Find("Gameplay/" + TypedSpeechStandIn.WindowName));
                // The typed window takes the place of a microphone: the text stands for what was
                // heard, and Enter hands it over. It is sent in lower case, which the match must
                // accept.
                g.Host.Type(gp.CurrentLevelAnswer.ToLowerInvariant());
                g.Host.PressKey(Key.Enter);
                g.Advance(3f);
                Assert.Equal(4, data.GetTotalSpeakPower());
                Assert.True(gp.isLevelCompleted);
                g.Advance(3f);

                // the next level: a free combo takes nothing
                while (Gameplay.Instance != null && g.Stack.PeekScreen() != null) { g.Stack.DeSpawnUIScreen(0); g.Advance(0.5f); }
                // The loop has closed the old level, so a new Gameplay is created here and gp must
                // be read again; the old reference would point to a closed screen.
                StackManager.Instance.SpawnUIScreen("Gameplay", false, true);
                g.Advance(4f);
                gp = Gameplay.Instance!;
                Assert.True(gp.ComboPowerobj.activeSelf);
                int coins = UserProfile.Instance.GetTotalCoin();
                g.Host.Tap(gp.ComboPowerobj);
                g.Advance(5f);
                Assert.Equal(1, UserProfile.Instance.Combo_Power_Used_Cound);
                Assert.Equal(4, data.GetTotalHint());
                Assert.Equal(coins, UserProfile.Instance.GetTotalCoin());
                // A combo gives at most three hints, so an answer with only two boxes is held to
                // two. Revealed letters are recognised by being fixed.
                Assert.True(gp.AnswerKeyboardList.Count(b => !b.IsRemovable) >= Math.Min(3, gp.AnswerKeyboardList.Count));
            }
            using (var g = TestGame.Fresh(dataDir: dir))
            {
                g.Frames(2);
                var data = UserProfile.Instance.Data;
                // This game has used nothing itself, so 4 hints and 0 deletes can only come from
                // the data directory.
                Assert.Equal(4, data.GetTotalHint());
                Assert.Equal(0, data.GetTotalDeletePowerCount());
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
