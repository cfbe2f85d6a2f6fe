/*
 * Holds input shut while a match's start countdown plays, then opens the first round. Enabling
 * blocks input and disabling gives it back, so the object must be deactivated for play to begin.
 * The coroutine begun in Start picks a local count against the computer or follows the match
 * server's clock against a human, and both ways meet in the same closing steps. StartSecond reads
 * the agreed second from the room's properties, and ArmComputer prepares the computer player.
 */
using System.Collections;
using Brambleworks.Controllers;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.MatchCore;
using Tolvane.Multiplayer;

namespace Tolvane.Play;

/// <summary>
/// The start countdown over the game screen, once per match: to the room's "StartTime" against a human, four or
/// five local steps against the computer. Its end makes the first round live.
/// </summary>
public sealed class GameCountdown : MonoBehaviour
{
    public int countdown;
    public Text? txtTimer;
    public Animator? CountDownTrigger;
    public GameObject? roundImg;
    public Animator? backDoTween;
    public string Select_Difficulty_Swap_Sound = "countdown_tick", Ready_Sound = "ready";

    protected override void OnEnable()
    {
        // Outside a match the object turns itself off; OnDisable makes the same check, so it does
        // not enable input that was never disabled here.
        if (MatchClock.InMatch) InputController.Instance.DisableInput(true);
        else gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (MatchClock.InMatch) InputController.Instance.EnableInput(true);
    }

    protected override void Start() => StartCoroutine(First());

    private void Show(string text) { if (txtTimer != null) txtTimer.text = text; }
    private static string Words(string id) => GameplayScreen.TextOr(id, id);

    private IEnumerator First()
    {
        Show(Words("txt_loading"));
        yield return new WaitForSeconds(1f);
        if (MatchClock.AgainstComputer)
        {
            // The upper bound is exclusive, giving 4 or 5. With 4 the text shows 3, 2, 1 and then
            // the ready words, one second each.
            countdown = Engine.Random.Range(4, 6);
            while (countdown > 0)
            {
                if (countdown == 1) { Show(Words("txt_ready")); MatchSounds.Play(Ready_Sound); }
                else { Show((countdown - 1).ToString(CultureInfo.InvariantCulture)); MatchSounds.Play(Select_Difficulty_Swap_Sound); }
                CountDownTrigger?.SetTrigger("CountDownTrigger");
                yield return new WaitForSeconds(1f);
                countdown--;
            }
        }
        else
        {
            while (MatchClock.ServerTime() < 0.0001) yield return null;
            countdown = StartSecond(Multiplayer.NetworkManager.Service.Room?.Properties);
            // Without a usable start second this client picks its own, 4 to 6 s after the current
            // whole server second.
            if (countdown == 0) countdown = (int)Math.Floor(MatchClock.ServerTime()) + Engine.Random.Range(4, 7);
            int now = (int)Math.Ceiling(MatchClock.ServerTime());
            while (now < countdown)
            {
                // Read afresh on each step, so a late frame skips a number instead of delaying the
                // start. With a start at 105 and the clock at 101.2, now is 102 and the text shows
                // 3, then 2, 1 and ready. If the start has already passed, the loop is skipped.
                now = (int)Math.Ceiling(MatchClock.ServerTime());
                int left = countdown - now;
                if (left <= 0) { Show(Words("txt_ready")); MatchSounds.Play(Ready_Sound); }
                else { MatchSounds.Play(Select_Difficulty_Swap_Sound); Show(left.ToString(CultureInfo.InvariantCulture)); }
                CountDownTrigger?.SetTrigger("CountDownTrigger");
                yield return new WaitForSeconds(1f);
            }
        }
        if (txtTimer != null) txtTimer.gameObject.SetActive(false);
        roundImg?.SetActive(true);
        MatchSounds.Play("round");
        yield return new WaitForSeconds(1f);
        // the end steps
        Multiplayer.GameController.Instance.ShowLoadingInvok();
        if (MatchClock.AgainstComputer) ArmComputer();
        backDoTween?.SetTrigger("out");
        yield return new WaitForSeconds(1f);
        // Has to come last, since OnDisable hands input back to the player.
        gameObject.SetActive(false);
    }

    /// <summary>The room's start second rounded up; 0 when the room has none or it is unreadable.</summary>
    public static int StartSecond(IReadOnlyDictionary<string, WireValue>? room)
    {
        if (room == null || !room.TryGetValue(MatchKeys.StartTime, out var v)) return 0;
        double t = v.Kind switch
        {
            WireKind.Double => v.Number,
            WireKind.Int32 or WireKind.Byte => v.Int,
            WireKind.Text => double.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0,
            _ => 0,
        };
        // Rounds 104.3 up to 105. Zero, negative, infinite, NaN or too large values give 0, which
        // First takes as no start time.
        return double.IsFinite(t) && t > 0 && t < int.MaxValue ? (int)Math.Ceiling(t) : 0;
    }

    internal static void ArmComputer()
    {
        var ai = Multiplayer.AIManager.Instance;
        // The round's difficulty is set before the reset; with no current level the computer keeps
        // the one it has.
        if (Gameplay.Services.CurrentRoundLevel is { } level) ai.LvlDifficulty = level.LvlDifficulty;
        ai.AIResetForSeedMode();
    }
}
