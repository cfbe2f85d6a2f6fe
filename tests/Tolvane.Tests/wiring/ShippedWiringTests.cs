/*
 * Checks the seam report from both sides: starting a game with emptied seams must leave none
 * unset, and clearing one hook must make the check fail and name it.
 */
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Wiring;

/// <summary>The shipped game fills every seam itself, and its start check names any that stays empty.</summary>
public class ShippedWiringTests
{
    [Fact]
    public void The_shipped_wiring_fills_every_seam_from_empty()
    {
        GameWiring.WatchSeams();
        // Log.Recent is shared, so a seam line left by earlier code would fail the last assertion.
        Log.Recent.Clear();
        using (Seams.EmptiedForTest())
        {
            using var game = TestGame.Fresh(realMenu: true);
            game.Advance(1);
            Assert.Empty(Seams.Unset());
            Assert.DoesNotContain(Log.Recent, l => l.Contains("Seams : "));
        }
    }

    [Fact]
    public void The_start_check_names_an_unset_seam_in_an_error_line()
    {
        GameWiring.WatchSeams();
        // The hook is static, so finally puts it back even when an assertion fails, keeping the
        // change from reaching other tests.
        var kept = ServiceHooks.ConsentRecord;
        try
        {
            ServiceHooks.ConsentRecord = null!;
            Assert.False(Seams.RequireAllSet());
            Assert.Contains(Log.Recent, l => l.Contains("error") && l.Contains("Seams : ServiceHooks.ConsentRecord is not wired"));
            // a hook's own starting value counts as unset too
            ServiceHooks.ConsentRecord = Seams.Fallback<Func<(bool, bool)>>(() => (false, false));
            Assert.Contains("ServiceHooks.ConsentRecord", Seams.Unset());
        }
        finally { ServiceHooks.ConsentRecord = kept; }
    }
}
