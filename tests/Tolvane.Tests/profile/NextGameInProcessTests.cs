using Tolvane.Engine;
using Tolvane.Profile;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Profile;

/// <summary>A second game made in the same process (the window tests do it) starts with its own player.</summary>
public sealed class NextGameInProcessTests
{
    /// <summary>Pays five coins as it goes, the way the level-complete screen pays its held coins when closed.</summary>
    private sealed class PaysOnClose : MonoBehaviour
    {
        public UserProfile? Profile;
        protected internal override void OnDisable() => Profile?.UpdateTotalCoin(5, CoinType.freeCoins);
    }

    [Fact]
    public void What_the_last_game_pays_as_it_goes_stays_with_its_own_player()
    {
        var first = Directory.CreateTempSubdirectory("tolvane-first-").FullName;
        var second = Directory.CreateTempSubdirectory("tolvane-second-").FullName;
        try
        {
            var a = TestGame.Fresh(dataDir: first);
            Assert.Equal(100, UserProfile.Instance.GetTotalCoin());
            var screen = new GameObject("PaysOnClose");
            World.Current.Add(screen);
            screen.AddComponent<PaysOnClose>().Profile = UserProfile.Instance;
            a.Frames(2);
            // the host goes, its objects are still there (as with a window test's host)
            a.Host.Dispose();

            using (var b = TestGame.Fresh(dataDir: second))
            {
                b.Frames(2);
                Assert.Equal(100, UserProfile.Instance.GetTotalCoin());
            }
            using (var again = TestGame.Fresh(dataDir: first))
                Assert.Equal(105, UserProfile.Instance.GetTotalCoin());
        }
        finally
        {
            foreach (var dir in new[] { first, second }) try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
