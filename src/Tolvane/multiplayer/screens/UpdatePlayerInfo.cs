/*
 * Fills one player card with name, picture or initial and, for the opponent, the league. Refresh
 * does the work and reads everything from UserProfile, so it can be repeated whenever
 * GameController.OnPlayerDataUpdate fires. The card listens to that event while it is enabled.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>A player card on the multiplayer screens: the own player, or the opponent once it is known.</summary>
public sealed class UpdatePlayerInfo : MonoBehaviour
{
    public bool isOtherPlayer;
    /// <summary>Refresh an opponent card as soon as it is shown.</summary>
    public bool refreshOnShow;
    public Text? txtName;
    public Image? PlayerDP;
    public GameObject? findingText;
    public Text? txtRank;
    public GameObject? Belt;
    public Image? PlayerRankImg;
    /// <summary>The first letter shown on the avatar circle when there is no picture.</summary>
    public Text? txtInitial;

    public const int MaxNameLength = 20;

    protected override void OnEnable()
    {
        GameController.OnPlayerDataUpdate += Refresh;
        // An opponent card without refreshOnShow keeps its searching look until the next data
        // update, because Refresh hides findingText.
        if (!isOtherPlayer || refreshOnShow) Refresh();
    }

    /// <summary>
    /// The event belongs to the type and outlives the card, so a missed removal would keep calling
    /// Refresh on a closed card.
    /// </summary>
    protected override void OnDisable() => GameController.OnPlayerDataUpdate -= Refresh;

    /// <summary>A name of more than 20 characters shows its first 20 and "...".</summary>
    public static string ShortName(string name) => name.Length > MaxNameLength ? name[..MaxNameLength] + "..." : name;

    public void Refresh()
    {
        if (!UserProfile.HasInstance) return;
        var profile = UserProfile.Instance;
        string name;
        if (isOtherPlayer)
        {
            var other = profile.otherPlayerProfileData;
            name = other.nikName;
            SetPicture(other.PlayerDP, name);
            if (txtName != null) txtName.gameObject.SetActive(true);
            findingText?.SetActive(false);
            Belt?.SetActive(true);
            if (PlayerRankImg != null)
            {
                // Leagues count from 1 and the list from 0: a stored 0 becomes league 1 and reads
                // entry 0, and 14 becomes 10 and reads entry 9. A shorter list or a null entry
                // leaves the old star in place.
                int league = Math.Clamp(other.UserLeauge, 1, 10);
                if (league - 1 < profile.LeagueStarList.Count && profile.LeagueStarList[league - 1] is { } starSprite) { PlayerRankImg.sprite = starSprite; PlayerRankImg.color = Engine.Rendering.Color.white; }
                if (txtRank != null) txtRank.text = league.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else
        {
            name = LocaleManager.Instance?.GetTextFromID("txtYou") is { Length: > 0 } you ? you : "You";
            // The own card is captioned "You", but its initial comes from the display name.
            SetPicture(profile.GetProfilePicture(), NetworkManager.DisplayName());
        }
        if (txtName != null) txtName.text = ShortName(name);
    }

    private void SetPicture(Engine.Rendering.Sprite? sprite, string name)
    {
        if (PlayerDP != null)
        {
            PlayerDP.sprite = sprite;
            PlayerDP.color = sprite != null ? Engine.Rendering.Color.white : Palette.Accent;
        }
        // A picture or an empty name clears the letter.
        if (txtInitial != null) txtInitial.text = sprite == null && name.Length > 0 ? name[..1].ToUpperInvariant() : "";
    }
}
