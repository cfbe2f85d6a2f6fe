using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Engine.Tweening;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Play;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>
/// The player's league star, number and ring; on the result screen it animates the change the match made and pays
/// a newly reached league's coins once.
/// </summary>
public sealed class setPlayerLeague : MonoBehaviour
{
    public bool isWinnerScreen;
    public Image? starimg, BlueRing, starImg1, starImg2;
    public Text? starValue;
    /// <summary>The league's name beside its number; optional.</summary>
    public Text? leagueName;
    public int preUserLeague = 1, UserLeague = 1;
    public string Bar_Up = "bar_up", Bar_Down = "bar_down", Level_Down_star_change = "league_down", Level_up_star_change = "league_up";
    public Animator? blueRingAnim;
    /// <summary>The result this copy shows (set by the result screen before it is shown); null reads no result.</summary>
    public MatchResult? Result;

    public static readonly string[] LeagueNames =
    {
        "txt_beginner", "txt_student", "txt_trainee", "txt_semiPro", "txt_professional",
        "txt_expert", "txt_scholar", "txt_master", "txt_grandmaster", "txt_champions",
    };

    private static UserProfile Profile => UserProfile.Instance;
    private static List<int> Bounds => RemoteConfig.instance.multiplayer_Rank_Value_For_LeagueList;

    /// <summary>The league's star: the profile's sprite when it has one, else the league picture.</summary>
    public static Sprite? Star(int league)
    {
        var list = Profile.LeagueStarList;
        if (league >= 1 && league <= list.Count && list[league - 1] is { } s) return s;
        return GameArt.Icon(MatchArt.LeagueIcon(league));
    }

    protected override void OnEnable()
    {
        bool winner = isWinnerScreen && Result is { IMWinner: not 0 };
        preUserLeague = Profile.GetUserLeague(winner);
        ShowLeague(preUserLeague);
        if (starimg != null) starimg.sprite = Star(preUserLeague);
        if (BlueRing == null) return;
        BlueRing.fillAmount = getBlueRingFillValue(Profile.GetUserRank(winner), Profile.GetUserLeague(winner));
        UserLeague = Profile.GetUserLeague(false);
        if (winner) StartCoroutine(barFillAnim());
    }

    public float getBlueRingFillValue(int userRank, int userLeague) => MatchRules.RingFill(userRank, userLeague, Bounds);

    public void playBarFill(float fillValue)
    {
        if (BlueRing == null) return;
        if (fillValue > BlueRing.fillAmount) MatchSounds.Play(Bar_Up);
        else if (fillValue < BlueRing.fillAmount) MatchSounds.Play(Bar_Down);
    }

    public IEnumerator barFillAnim()
    {
        yield return new WaitForSeconds(1f);
        bool lost = UserLeague < preUserLeague, gained = preUserLeague < UserLeague;
        if (lost && starImg1 != null)
        {
            if (blueRingAnim != null) blueRingAnim.enabled = true;
            yield return new WaitForSeconds(0.2f);
            BlueRing!.fillAmount = 1;
            yield return new WaitForSeconds(1f);
        }
        else yield return new WaitForSeconds(1f);
        float v = gained ? 1 : getBlueRingFillValue(Profile.GetUserRank(false), UserLeague);
        if (lost && starImg1 != null)
        {
            MatchSounds.Play(Level_Down_star_change);
            StarChange();
            yield return new WaitForSeconds(0.5f);
            playBarFill(v);
            Tween.Fill(BlueRing!, v, 0.5f).OnComplete(() => { if (v >= 1) BlueRing!.fillAmount = 0; });
            yield break;
        }
        if (gained && starImg1 != null)
        {
            playBarFill(v);
            Tween.Fill(BlueRing!, 1, 0.5f);
            yield return new WaitForSeconds(0.5f);
            MatchSounds.Play(Level_up_star_change);
            StarChange();
            if (PayNewLeague(UserLeague))
            {
                yield return new WaitForSeconds(1f);
                Brambleworks.Controllers.StackManager.Instance.SpawnUIScreen("levelUpScreen", false, true);
            }
            yield break;
        }
        playBarFill(v);
        Tween.Fill(BlueRing!, v, 0.5f).OnComplete(() => { if (lost && v >= 1) BlueRing!.fillAmount = 0; });
    }

    /// <summary>
    /// Pays a league reached for the first time: the coins and the league's id in one write, so a game closed in
    /// between neither pays twice nor loses the coins; "UserLeagueNo" only grows.
    /// </summary>
    public static bool PayNewLeague(int league)
    {
        if (league <= PlayerPrefs.GetInt("UserLeagueNo", 1)) return false;
        int coins = Math.Max(0, RemoteConfig.instance.multiplayer_LevelUP_CoinValue);
        bool paid = Rewards.Credit("league-" + league.ToString(CultureInfo.InvariantCulture), new HeldReward { Coins = coins });
        PlayerPrefs.SetInt("UserLeagueNo", league);
        return paid;
    }

    private void ShowLeague(int league)
    {
        if (starValue != null) starValue.text = league.ToString(CultureInfo.InvariantCulture);
        if (leagueName != null) leagueName.text = GameplayScreen.TextOr(LeagueNames[Math.Clamp(league, 1, 10) - 1], "");
    }

    private void StarChange()
    {
        if (starImg1 != null) { starImg1.sprite = Star(UserLeague); starImg1.gameObject.parent?.SetActive(true); }
        if (starImg2 != null) starImg2.sprite = Star(preUserLeague);
        starimg?.gameObject.SetActive(false);
        ShowLeague(UserLeague);
    }
}
