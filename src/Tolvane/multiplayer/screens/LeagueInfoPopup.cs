/*
 * Builds a scrolling list of ten league rows with picture, name and rank range, and gives the
 * player's own league another panel colour. The ranges come from the remote configuration and are
 * worked out once, in Build. Scrolling starts disabled and is switched on a second after the popup
 * is enabled. Closing first blocks input, then goes back one screen after a short delay.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Multiplayer;

/// <summary>The ten leagues with their pictures, names and ranks; the player's own league is marked.</summary>
public sealed class LeagueInfoPopup : MonoBehaviour
{
    public ScrollRect? scrollRect;

    protected override void OnEnable() => StartCoroutine(EnableScroll());

    private IEnumerator EnableScroll()
    {
        yield return new WaitForSeconds(1f);
        if (scrollRect != null) scrollRect.enabled = true;
    }

    public void OnCloseButtonPressed()
    {
        if (!InputController.canInput) return;
        // Input is blocked for 0.7 s, longer than the 0.3 s until CloseHelper, so a second tap
        // cannot queue another step back that would close the screen beneath.
        InputController.Instance.DisableInputForDelay(0.7f);
        ButtonGuard.CloseSound?.Invoke();
        Invoke(nameof(CloseHelper), 0.3f);
    }

    public void CloseHelper() => StackManager.Instance.OnBackButtonPressed(true);

    public static GameObject Build()
    {
        var root = UIFactory.Popup("LeagueInfoPopup", new Vector2(580, 900), "txt_leagueInfo", out var content);
        var c = root.AddComponent<LeagueInfoPopup>();
        content.Children.Add(UIFactory.CloseButton(c.OnCloseButtonPressed));
        var view = new GameObject("Scroll") { Components = { new Image(new Engine.Rendering.Color(0, 0, 0, 0)), new Mask() } }.At(0, 490, 520, 760);
        var list = new GameObject("Content") { Components = { new VerticalLayoutGroup { spacing = 10, childAlignment = TextAnchor.UpperCenter } } };
        // Ten rows of 76 plus a spacing of 10 take 860, which is 100 more than the view's 760. The
        // list hangs from the top edge, so league 1 shows first.
        list.transform.Place(new Vector2(0.5f, 1), new Vector2(520, 10 * 86), Vector2.Zero, new Vector2(0.5f, 1));
        view.Children.Add(list);
        var bounds = RemoteConfig.instance.multiplayer_Rank_Value_For_LeagueList;
        // Without a living profile league 1 is marked.
        int mine = UserProfile.HasInstance ? UserProfile.Instance.GetUserLeague(false) : 1;
        for (int l = 1; l <= 10; l++)
        {
            var row = UIFactory.Panel("League_" + l, l == mine ? Palette.Soft : Palette.Background, 22);
            row.AddComponent(new LayoutElement { preferredWidth = 520, preferredHeight = 76 });
            row.transform.sizeDelta = new Vector2(520, 76);
            var pic = GameArt.IconImage(MatchArt.LeagueIcon(l), Engine.Rendering.Color.white, 0, "Picture");
            pic.transform.Place(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(14, 0), new Vector2(0, 0.5f));
            row.Children.Add(pic);
            var name = UIFactory.Label("Name", setPlayerLeague.LeagueNames[l - 1], 30, Palette.Text, bold: true, align: TextAnchor.MiddleLeft);
            name.transform.Place(new Vector2(0, 0.5f), new Vector2(260, 60), new Vector2(90, 0), new Vector2(0, 0.5f));
            row.Children.Add(name);
            // Entry l - 1 is the league's lowest rank, and the next entry less one is its highest:
            // bounds starting 0, 100 give "0 - 99" for league 1. The last entry is not used as an
            // upper end. With 11 entries leagues 1 to 9 show ranges and league 10, where 10 < 10
            // fails, shows its lowest rank and "+". A league beyond the list gets an empty text.
            string ranks = l < bounds.Count - 1 ? $"{bounds[l - 1]} - {bounds[l] - 1}" : l - 1 < bounds.Count ? $"{bounds[l - 1]}+" : "";
            var span = UIFactory.Label("Ranks", null, 28, Palette.Muted, align: TextAnchor.MiddleRight, literal: ranks.ToString(CultureInfo.InvariantCulture));
            span.transform.Place(new Vector2(1, 0.5f), new Vector2(150, 60), new Vector2(-18, 0), new Vector2(1, 0.5f));
            row.Children.Add(span);
            list.Children.Add(row);
        }
        var scroll = new ScrollRect { content = list.transform, vertical = true, horizontal = false, enabled = false };
        view.AddComponent(scroll);
        content.Children.Add(view);
        c.scrollRect = scroll;
        return root;
    }
}
