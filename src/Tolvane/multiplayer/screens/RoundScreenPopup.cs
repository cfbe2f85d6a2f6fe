/*
 * Shows a round's outcome and answer, then leads to the next round or to the end of the match.
 * OnEnable starts ResultStep, which picks a path from the flags YouGotIt, isShowTimer and
 * isTimeUP; some paths run Countdown first, and all arrive at nextLevelAnim. Before the last round
 * that goes on through outAnim to onCloseButtonClick. After it, FinalStep compares points and, if
 * they are equal, summed times, and hands the result to the game controller. The steps are chained
 * by timed calls, so changing one delay shifts all that follows it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// Between rounds: whether the player solved, the rush countdown, the round's answer and the round numbers; after
/// the last round it decides the match (points, then the summed seconds) and starts the match's end.
/// </summary>
public sealed class RoundScreenPopup : MonoBehaviour, IBackButtonAnswer
{
    public Text? LeagName_text, Level_No_Current, Level_No_Next, txt_Red, txt_yougot, TimeNoTxt, TimeNoMeTxt, TimeNoOtherTxt;
    public GameObject? GreattextObj, bluContent, TimerTopMe, TimerTopOther, BlinkMe, BlinkOther, RoundImg, CountdownBlock;
    public Animator? countDownAnimator, backDoTween;
    /// <summary>
    /// Whoever opens the popup sets these. ResultStep reads them 0.1 s after enabling, so they must
    /// be in place by then.
    /// </summary>
    public bool YouGotIt, isShowTimer = true, isTimeUP;
    public string level_change_transition = "round", NextLevel_Sound = "ready", ScoreCountSound = "score";
    public GameObject? AnswerPanel;
    /// <summary>
    /// OnEnable overwrites TimeValue with the rush seconds. The two totals stay 0 unless the match
    /// ends with equal points, and FinalStep adds to them without a reset.
    /// </summary>
    public int TimeValue = 5, meTotalTime, otherTotalTime, LevelNo;
    public bool isButtonClicked;
    /// <summary>The result the final step decided (1, -1 or 0); null before it.</summary>
    public int? Decided { get; private set; }

    private static int Rounds => MatchClock.Rounds;
    private static string Words(string id) => GameplayScreen.TextOr(id, id);
    private static void Say(Text? t, string id) { if (t != null) t.text = Words(id); }

    /// <summary>
    /// False until the popup has begun its own close.
    /// </summary>
    public bool OnBackButton() => isButtonClicked;

    protected override void OnEnable()
    {
        MatchSounds.Play(level_change_transition);
        TimeValue = MatchClock.RushSeconds;
        // currentRoundNo falls as the match goes on: in a match of 3 rounds the values 3, 2 and 1
        // give the round numbers 1, 2 and 3.
        LevelNo = Rounds - UserProfile.Instance.currentRoundNo + 1;
        if (Level_No_Current != null) Level_No_Current.text = LevelNo.ToString(CultureInfo.InvariantCulture);
        if (Level_No_Next != null) Level_No_Next.text = (LevelNo + 1).ToString(CultureInfo.InvariantCulture);
        StartCoroutine(ResultStep());
        BuildAnswer();
    }

    /// <summary>
    /// Adds one cell per letter behind the hidden "Dummy" cell. Without a running game, the panel
    /// or that cell the strip stays empty.
    /// </summary>
    private void BuildAnswer()
    {
        var gp = Gameplay.Instance;
        var dummy = AnswerPanel?.Find("Dummy");
        if (gp == null || AnswerPanel == null || dummy == null) return;
        var grid = AnswerPanel.GetComponent<GridLayoutGroup>();
        var source = gp.MiddlePanel.GetComponent<GridLayoutGroup>();
        // The minimum is taken for each side separately: a game cell of 80 x 50 becomes 64 x 50
        // here.
        if (grid != null && source != null) grid.cellSize = Vector2.Min(source.cellSize, new Vector2(64, 64));
        foreach (var letter in gp.CurrentLevelAnswer)
        {
            var cell = AnswerCell(letter.ToString());
            cell.transform.localScale = Vector3.One;
            AnswerPanel.Children.Add(cell);
        }
    }

    private IEnumerator ResultStep()
    {
        yield return new WaitForSeconds(0.1f);
        Say(LeagName_text, "txt_nextLevel");
        // Solved with the timer shown: the countdown runs in this popup. The round picture is
        // hidden first because the countdown block lies over the same place.
        if (YouGotIt && isShowTimer)
        {
            RoundImg?.SetActive(false);
            CountdownBlock?.SetActive(true);
            Say(txt_yougot, "txtYouGotIt");
            if (TimeNoTxt != null) TimeNoTxt.text = TimeValue.ToString(CultureInfo.InvariantCulture);
            StartCoroutine(Countdown());
        }
        else if (YouGotIt)
        {
            // Solved without a timer of its own: the popup checks each frame until the game's
            // RushTime object is inactive or gone, and goes on a second later.
            Say(txt_yougot, "txtYouGotIt");
            while (Gameplay.Instance?.RushTime is { activeSelf: true }) yield return null;
            Invoke(nameof(nextLevelAnim), 1f);
        }
        else
        {
            // The red text sits exactly where the praise does, so one has to go before the other
            // shows.
            GreattextObj?.SetActive(false);
            if (txt_Red != null) { txt_Red.gameObject.SetActive(true); Say(txt_Red, "txt_timesUp"); }
            Say(txt_yougot, "txtYouMissedIt");
            if (isTimeUP)
            {
                RoundImg?.SetActive(false);
                CountdownBlock?.SetActive(true);
                // This is the rush label inside the block, not the popup's heading, which has the
                // same name.
                CountdownBlock?.Find("LeagName_text")?.SetActive(false);
                if (TimeNoTxt != null) TimeNoTxt.text = TimeValue.ToString(CultureInfo.InvariantCulture);
                StartCoroutine(Countdown());
            }
            else Invoke(nameof(nextLevelAnim), 1f);
        }
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSeconds(0.5f);
        // Zero is shown as well, so a TimeValue of 5 takes six steps of 1 s. With the waits around
        // them and the last delay, nextLevelAnim comes 0.5 + 6 + 0.5 + 0.5 + 1 = 8.5 s after the
        // start.
        for (int n = TimeValue; n >= 0; n--)
        {
            if (TimeNoTxt != null) TimeNoTxt.text = n.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(1f);
        }
        yield return new WaitForSeconds(0.5f);
        // After the last round the picture stays hidden, as FinalStep may need its place for the
        // two time boxes.
        if (LevelNo != Rounds && RoundImg != null)
        {
            RoundImg.SetActive(true);
            RoundImg.transform.localScale = new Vector3(0, 0, 1);
            Tween.Scale(RoundImg, 1f, 0.4f).SetEase(Ease.OutBack);
        }
        CountdownBlock?.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        Invoke(nameof(nextLevelAnim), 1f);
    }

    public void nextLevelAnim()
    {
        // The last round has no next one to announce, so the match is decided here and the popup's
        // own closing steps are not scheduled.
        if (LevelNo >= Rounds)
        {
            RoundImg?.SetActive(false);
            StartCoroutine(FinalStep());
            return;
        }
        if (UserProfile.Instance.currentRoundNo > 0)
        {
            MatchSounds.Play(NextLevel_Sound);
            countDownAnimator?.SetTrigger("next");
            // Leaves 2 s for the sound and the "next" animation before the popup starts to go.
            Invoke(nameof(outAnim), 2f);
        }
    }

    public void outAnim()
    {
        Gameplay.Instance?.topDoAnim?.SetTrigger("UP");
        backDoTween?.SetTrigger("out");
        // The game is told to go on at 0.5 s and the popup closes at 1 s, so the next round is
        // started while the popup is still on its way out.
        Invoke("NextRound", () => Gameplay.Instance?.onRoundPopupRemove(), 0.5f);
        Invoke(nameof(onCloseButtonClick), 1f);
    }

    public void onCloseButtonClick()
    {
        // Set before the step back, so OnBackButton already returns true when the stack is asked
        // to go back.
        isButtonClicked = true;
        // Steps back only while this popup is the top screen; otherwise the call would close
        // whatever lies above it.
        if (ReferenceEquals(StackManager.Instance.PeekScreen(), gameObject)) StackManager.Instance.OnBackButtonPressed(true);
        InputController.Instance.EnableInput(false);
    }

    private IEnumerator FinalStep()
    {
        var c = GamePlayContoller.Instance;
        var hub = GameController.Instance;
        // Without a controller both counts are 0, which is equal, so the times are compared.
        int me = c?.PlayerCount ?? 0, other = c?.OtherPlayerCount ?? 0;
        if (me == other)
        {
            // The player's list sets the number of rounds, and a missing entry of the opponent
            // adds 0: times of 10 and 20 against a single 15 give 30 and 15.
            for (int i = 0; i < hub.meWordCompleteTime.Count; i++)
            {
                meTotalTime += hub.meWordCompleteTime[i];
                otherTotalTime += i < hub.otherWordCompleteTime.Count ? hub.otherWordCompleteTime[i] : 0;
            }
            TimerTopMe?.SetActive(true);
            TimerTopOther?.SetActive(true);
            // the round numbers stay where they are: this layout has room for both sums below them
            RoundImg?.SetActive(false);
            // The smaller sum wins. Equal sums read as a tie against a human but as a loss against
            // the computer. These texts are chosen apart from MatchRules.Decide below, so a change
            // to that rule has to be repeated here.
            if (meTotalTime >= otherTotalTime)
            {
                GreattextObj?.SetActive(false);
                if (txt_Red != null) { txt_Red.gameObject.SetActive(true); Say(txt_Red, meTotalTime == otherTotalTime && !Constants.isAIPlayer ? "txtMatchTied" : "txtOops"); }
                Say(txt_yougot, meTotalTime == otherTotalTime && !Constants.isAIPlayer ? "txtMatchTied" : "txtOpponentFaster");
            }
            else Say(txt_yougot, "txtYouFaster");
            yield return Comparison(hub.meWordCompleteTime.Count);
        }
        yield return new WaitForSeconds(1.5f);
        // When the points differ the sums were never built, and both totals are passed as 0.
        Decided = MatchRules.Decide(me, other, meTotalTime, otherTotalTime, human: !Constants.isAIPlayer);
        // The routine is started on the controller, so it does not depend on this popup staying
        // alive. With no controller the result is only kept in Decided.
        if (c != null) c.StartCoroutine(c.OnGameComplete(Decided.Value, 0.5f));
    }

    /// <summary>
    /// Blinks each round's entry for both sides while the two sums count up beside it. The
    /// count-ups are not waited for: with 3 rounds 0.6 + 1.5 = 2.1 s remain after they start, and a
    /// sum of 60 needs at least 60 * 0.02 = 1.2 s.
    /// </summary>
    private IEnumerator Comparison(int rounds)
    {
        yield return new WaitForSeconds(0.5f);
        StartCoroutine(CountUp(TimeNoMeTxt, BlinkMe, meTotalTime));
        StartCoroutine(CountUp(TimeNoOtherTxt, BlinkOther, otherTotalTime));
        var gp = Gameplay.Instance;
        for (int i = 0; i < rounds; i++)
        {
            MatchSounds.Play(ScoreCountSound);
            if (gp != null)
            {
                gp.StartCoroutine(gp.blink_LastScreenAnim(i, true, 1));
                gp.StartCoroutine(gp.blink_LastScreenAnim(i, false, 1));
            }
            yield return new WaitForSeconds(0.2f);
        }
        yield return new WaitForSeconds(1.5f);
    }

    private IEnumerator CountUp(Text? text, GameObject? blink, int sum)
    {
        // A sum of 0 keeps the "0" that Build wrote and is not highlighted.
        if (sum <= 0) yield break;
        blink?.SetActive(true);
        for (int n = 1; n <= sum; n++)
        {
            if (text != null) text.text = n.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSeconds(0.02f);
        }
        yield return new WaitForSeconds(0.1f);
        // Both highlights go out when either count ends, so the smaller positive sum stops the
        // blinking for both sides.
        BlinkMe?.SetActive(false);
        BlinkOther?.SetActive(false);
    }

    /// <summary>One letter of the answer strip (named by the letter).</summary>
    private static GameObject AnswerCell(string letter)
    {
        // The name lets BuildAnswer find the "Dummy" cell, which therefore gets an empty text
        // instead of its name.
        var cell = UIFactory.Panel(letter, Palette.Positive, 12);
        var text = UIFactory.Label("Text", null, 34, Palette.TextLight, bold: true, literal: letter == "Dummy" ? "" : letter);
        cell.Children.Add(text);
        text.transform.Stretch();
        return cell;
    }

    public static GameObject Build()
    {
        var root = UIFactory.Popup("RoundScreenPopup", new Vector2(560, 640), null, out var content);
        // below the player panels, which stay above the popup while it shows
        content.transform.anchoredPosition = new Vector2(0, -90);
        var c = root.AddComponent<RoundScreenPopup>();
        // a layer of its own above the game screen's (the next round's pictures come in on theirs while the popup shows),
        // under the player panels' (20)
        root.AddComponent(new Canvas { overrideSorting = true, sortingOrder = 10 });
        root.AddComponent<GraphicRaycaster>();
        var heading = UIFactory.Label("LeagName_text", null, 34, Palette.Muted, bold: true).At(0, 50, 480, 56);
        content.Children.Add(heading);
        var great = UIFactory.Label("GreattextObj", "txtGreat", 52, Palette.Positive, bold: true).At(0, 120, 480, 70);
        content.Children.Add(great);
        var red = UIFactory.Label("txt_Red", null, 52, Palette.Negative, bold: true).At(0, 120, 480, 70);
        // Shares its place with the praise above and stays hidden until ResultStep swaps the two.
        red.SetActive(false);
        content.Children.Add(red);
        var got = UIFactory.Label("txt_yougot", null, 40, Palette.Text, bold: true).At(0, 195, 480, 64);
        content.Children.Add(got);
        // the round numbers
        var blue = UIFactory.Panel("bluContent", Palette.Primary, 26).At(0, 290, 360, 90);
        var cur = UIFactory.Label("Level_No_Current", null, 44, Palette.TextLight, bold: true).At(-110, 45, 100, 70);
        var arrow = GameArt.IconImage("play", Palette.Accent, 0, "Arrow").At(0, 45, 56, 56);
        var next = UIFactory.Label("Level_No_Next", null, 44, Palette.TextLight, bold: true).At(110, 45, 100, 70);
        blue.Children.Add(cur); blue.Children.Add(arrow); blue.Children.Add(next);
        content.Children.Add(blue);
        var roundImg = GameArt.IconImage("versus", Palette.Accent, 0, "RoundImg").At(0, 400, 110, 110);
        content.Children.Add(roundImg);
        // the rush countdown
        var block = UIFactory.Panel("CountdownBlock", Palette.Background, 30).At(0, 410, 300, 130);
        block.Children.Add(GameArt.IconImage("timer", Palette.Negative, 0, "Icon").At(-90, 65, 70, 70));
        var blockLabel = UIFactory.Label("LeagName_text", "txt_rushTime", 22, Palette.Muted).At(40, 28, 180, 36);
        block.Children.Add(blockLabel);
        var time = UIFactory.Label("TimeNoTxt", null, 60, Palette.Negative, bold: true).At(40, 80, 160, 80);
        block.Children.Add(time);
        // The countdown, the round picture and the time boxes below share one area of the popup,
        // so the block starts hidden and the steps show them in turn.
        block.SetActive(false);
        content.Children.Add(block);
        // the two summed times of the final comparison
        GameObject Sum(string name, string blinkName, float x, out Text text, out GameObject blink)
        {
            var box = UIFactory.Panel(name, Palette.Background, 24).At(x, 410, 200, 110);
            blink = UIFactory.Panel(blinkName, Palette.Accent, 24);
            blink.transform.Stretch();
            blink.SetActive(false);
            box.Children.Add(blink);
            // A negative x marks the player's own box. The names are read while building, so the
            // opponent's profile has to be filled before that; an empty name falls back to the
            // "txtYou" label.
            var nick = x < 0 ? NetworkManager.DisplayName() : UserProfile.Instance.otherPlayerProfileData.nikName;
            box.Children.Add(UIFactory.Label("Who", string.IsNullOrEmpty(nick) ? "txtYou" : null, 24, Palette.Muted, literal: nick).At(0, 24, 180, 34));
            var t = UIFactory.Label("Time", null, 44, Palette.Text, bold: true, literal: "0").At(0, 70, 180, 56);
            box.Children.Add(t);
            text = t.GetComponent<Text>()!;
            // Shown by FinalStep, and only when the points are equal.
            box.SetActive(false);
            return box;
        }
        var meBox = Sum("TimerTopMe", "BlinkMe", -115, out var meText, out var blinkMe);
        var otherBox = Sum("TimerTopOther", "BlinkOther", 115, out var otherText, out var blinkOther);
        content.Children.Add(meBox); content.Children.Add(otherBox);
        // the answer strip
        var answer = new GameObject("AnswerPanel") { Components = { new GridLayoutGroup { cellSize = new Vector2(56, 56), spacing = new Vector2(6, 0), childAlignment = TextAnchor.MiddleCenter } } }.At(0, 560, 520, 70);
        var dummy = AnswerCell("Dummy");
        dummy.SetActive(false);
        answer.Children.Add(dummy);
        content.Children.Add(answer);
        var next2 = new Animator();
        content.AddComponent(next2);
        // The clip names match the triggers set in nextLevelAnim and outAnim; renaming one side
        // alone would break the link.
        next2.Clip("next", g => Tween.PunchScale(g, new Vector3(0.06f, 0.06f, 0), 0.6f));
        var back = new Animator();
        root.AddComponent(back);
        // The animator sits on the root but shrinks only the content, so the root keeps its size.
        back.Clip("out", g => Tween.Scale(content, 0.8f, 0.4f));

        // The steps check most of these fields for null, so a part left out here would simply not
        // show instead of raising an error.
        c.LeagName_text = heading.GetComponent<Text>();
        c.GreattextObj = great;
        c.txt_Red = red.GetComponent<Text>();
        c.txt_yougot = got.GetComponent<Text>();
        c.bluContent = blue;
        c.Level_No_Current = cur.GetComponent<Text>();
        c.Level_No_Next = next.GetComponent<Text>();
        c.RoundImg = roundImg;
        c.CountdownBlock = block;
        c.TimeNoTxt = time.GetComponent<Text>();
        c.TimerTopMe = meBox; c.TimerTopOther = otherBox;
        c.TimeNoMeTxt = meText; c.TimeNoOtherTxt = otherText;
        c.BlinkMe = blinkMe; c.BlinkOther = blinkOther;
        c.AnswerPanel = answer;
        c.countDownAnimator = next2;
        c.backDoTween = back;
        return root;
    }
}
