/*
 * Builds the achievement screen's object tree in code and hands back the root. Build attaches the
 * AchievementScreen component first, then adds the header, the masked viewport, the scrolling
 * content and one hidden row, and finally sets the component's template and scroll references.
 * BuildRow makes a single row and serves both Build and the list-building code, which calls it for
 * each listed achievement. The object names given here act as keys: the rest of the class reaches
 * parts of a row by path, such as "reward-content/btn-collect", so a name and its lookups have to
 * change together.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Rendering;
using Tolvane.Engine.UI;
using Tolvane.Screens.Seams;
using static Tolvane.Screens.ScreenStyle;

namespace Tolvane.Screens;

public sealed partial class AchievementScreen
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The packed screen "AchievementScreen".</summary>
    public static GameObject Build()
    {
        var root = new GameObject("AchievementScreen") { Components = { new Image(Paper) } };
        root.transform.Stretch();
        // The component is created before any child because the close button and each row's
        // collect button bind to this instance.
        var screen = root.AddComponent<AchievementScreen>();

        var header = new GameObject("header") { Components = { new Image(Teal) } };
        header.transform.anchorMin = new Vector2(0, 1);
        header.transform.anchorMax = new Vector2(1, 1);
        header.transform.pivot = new Vector2(0.5f, 1);
        header.transform.sizeDelta = new Vector2(0, 150);
        header.Children.Add(Label("txt-header", "txt_achievements", "", 54, Color.white, bold: true, anchor: Centre, box: new Vector2(380, 80), position: new Vector2(0, -10)));
        header.Children.Add(RoundButton("btn-close", "close", Coral, new Vector2(1, 0.5f), 76, screen.OnCloseButtonPressed, new Vector2(-60, -10)));
        root.Children.Add(header);

        var viewport = new GameObject("Viewport") { Components = { new Mask() } };
        viewport.transform.Stretch(0, 20, 0, 160);
        var content = new GameObject("Content")
        {
            Components =
            {
                new VerticalLayoutGroup { spacing = 14, childControlWidth = true, childForceExpandWidth = true, padding = new Padding(24, 24, 10, 10) },
                new ContentSizeFitter { verticalFit = ContentSizeFitter.FitMode.PreferredSize },
            },
        };
        // Anchored and pivoted at the top edge, so the height the size fitter sets from the rows
        // extends downwards and the first row stays at the top.
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1);
        content.transform.sizeDelta = Vector2.Zero;
        viewport.Children.Add(content);
        var scroll = new ScrollRect { content = content.transform, viewport = viewport.transform, vertical = true, horizontal = false };
        viewport.AddComponent(scroll);
        root.Children.Add(viewport);

        // The template takes the first child slot of the content. The list code finds the
        // container through the template's parent and moves collectable rows to index 1, so it has
        // to be added first and stay there. Rows are not cloned from it; they come from BuildRow
        // again.
        var template = BuildRow(screen);
        template.name = "ach-template";
        template.SetActive(false);
        content.Children.Add(template);

        // These two references have to be set before the list is built: the rows are added to the
        // template's parent, and scrolling is switched off and on through scrollRect.
        screen.achTemplate = template;
        screen.scrollRect = scroll;
        return root;
    }

    /// <summary>One row, at the paths the screen looks up.</summary>
    private static GameObject BuildRow(AchievementScreen screen)
    {
        // "ach-row" is only a starting name. The list code renames the row to "ach-" plus a
        // number, and that number is what later leads from the row back to its achievement.
        var row = Panel("ach-row", Card, Centre, new Vector2(590, 150), Vector2.Zero, 26);
        // The height is repeated as a preferred height because the content's size is worked out
        // from the preferred sizes of its rows.
        row.AddComponent(new LayoutElement { preferredHeight = 150 });

        var texts = new GameObject("text-contents");
        texts.transform.Stretch(0, 0, 0, 0);
        texts.Children.Add(Label("txt-title", null, "", 28, Ink, bold: true, anchor: new Vector2(0, 1), box: new Vector2(290, 40), position: new Vector2(150, -18)));
        texts.Children.Add(Label("txt-desc", null, "", 21, Sage, anchor: new Vector2(0, 1), box: new Vector2(290, 32), position: new Vector2(150, -60)));
        var line = new GameObject("img-Line") { Components = { new Image(new Color(0, 0, 0, 0.08f)) } };
        line.transform.Place(new Vector2(0.5f, 0), new Vector2(540, 3), new Vector2(0, -8));
        texts.Children.Add(line);
        row.Children.Add(texts);

        var stars = new GameObject("stars-content");
        stars.transform.Place(new Vector2(0, 0.5f), new Vector2(130, 60), new Vector2(10, 0));
        for (int s = 1; s <= 3; s++)
        {
            var star = new GameObject("star-" + s);
            // Three 40 wide stars at x 4, 46 and 88, which ends at 128 inside the 130 wide box.
            // The middle one is raised by 12.
            star.transform.Place(new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(4 + (s - 1) * 42, s == 2 ? 12 : 0));
            // Each star holds a lit and an unlit icon in the same place. The lit one starts
            // hidden, and lighting a star swaps which of the two is active.
            var on = Icon("enable-star", "star", Centre, 38, Vector2.Zero, Gold);
            on.SetActive(false);
            var off = Icon("disable-star", "star", Centre, 38, Vector2.Zero, new Color(0, 0, 0, 0.15f));
            // The glow behind a star, larger than it by 18 on each side. It is shown only while
            // the collect animation runs.
            var burst = new GameObject("achievement_star") { Components = { new Image(new Color(0.95f, 0.7f, 0.2f, 0.35f)) { shape = ShapeKind.Circle } } };
            burst.transform.Stretch(-18, -18, -18, -18);
            burst.SetActive(false);
            star.Children.Add(burst);
            star.Children.Add(off);
            star.Children.Add(on);
            stars.Children.Add(star);
        }
        row.Children.Add(stars);

        var progress = new GameObject("progress-content");
        progress.transform.Place(new Vector2(0, 0), new Vector2(290, 30), new Vector2(150, 22));
        var track = Panel("bar-disable", new Color(0, 0, 0, 0.08f), new Vector2(0, 0.5f), new Vector2(220, 22), Vector2.Zero, 11);
        progress.Children.Add(track);
        // Lies exactly over the 220 wide track and starts empty. Progress is shown through
        // fillAmount from 0 to 1, so the bar's own size does not change.
        var bar = new GameObject("bar-enable") { Components = { new Image(Teal) { shape = ShapeKind.RoundedRectangle, cornerRadius = 11, type = ImageType.Filled, fillMethod = FillMethod.Horizontal, fillAmount = 0 } } };
        bar.transform.Place(new Vector2(0, 0.5f), new Vector2(220, 22), Vector2.Zero);
        progress.Children.Add(bar);
        var glow = new GameObject("achievement_bar_fill") { Components = { new Image(new Color(1, 1, 1, 0.7f)) { shape = ShapeKind.Circle } } };
        // x 190 is the right end of the bar less the glow's width: 0 + 220 - 30. The collect
        // animation works out the same starting point from the bar's position and size, so a
        // resized bar needs this value changed too.
        glow.transform.Place(new Vector2(0, 0.5f), new Vector2(30, 30), new Vector2(190, 0));
        glow.SetActive(false);
        progress.Children.Add(glow);
        progress.Children.Add(Label("txt_achScore", null, "", 20, Ink, bold: true, anchor: new Vector2(1, 0.5f), box: new Vector2(66, 26), position: Vector2.Zero));
        row.Children.Add(progress);

        var reward = new GameObject("reward-content");
        // The reward caption and the collect button share the lower part of this area. The list
        // code shows one or the other, and hides the whole area once the achievement is completed.
        reward.transform.Place(new Vector2(1, 0.5f), new Vector2(124, 130), new Vector2(-12, 0));
        var coin = Coin("img-coin", 32, new Vector2(0.5f, 1), new Vector2(-30, -22));
        reward.Children.Add(coin);
        reward.Children.Add(Label("txt-rewardValue", null, "0", 30, Ink, bold: true, anchor: new Vector2(0.5f, 1), box: new Vector2(64, 40), position: new Vector2(20, -18)));
        reward.Children.Add(Label("txt-reward", "txt_ach_reward", "", 22, Sage, anchor: new Vector2(0.5f, 0), box: new Vector2(120, 36), position: new Vector2(0, 22)));
        // Declared ahead of the call because the click handler refers to the button it is being
        // passed to. By the time of a press the variable is set, and two parents up, from
        // btn-collect through reward-content, is the row. Moving the button to another depth would
        // hand OnCollect the wrong object.
        GameObject? collect = null;
        collect = Button("btn-collect", "txt_ach_collect", "", Gold, new Vector2(0.5f, 0), new Vector2(118, 52), () => screen.OnCollect(collect!.parent!.parent!), new Vector2(0, 18), 22, Ink);
        // A pale cover that marks the button as pressed. It starts hidden, is shown when a collect
        // is accepted and is hidden again when the row goes on to its next target.
        var press = new GameObject("achievement_press") { Components = { new Image(new Color(1, 1, 1, 0.35f)) { shape = ShapeKind.RoundedRectangle, cornerRadius = 28 } } };
        press.transform.Stretch();
        press.SetActive(false);
        collect.Children.Add(press);
        collect.SetActive(false);
        reward.Children.Add(collect);
        row.Children.Add(reward);

        // Stands at the right of the row, where the reward area is, and starts hidden. The two
        // change places when an achievement is completed.
        var check = new GameObject("img-checkmark") { Components = { new Image(Sage) { shape = ShapeKind.Circle } } };
        check.transform.Place(new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-36, 0));
        check.Children.Add(Icon("glyph", "check", Centre, 44, Vector2.Zero, Color.white));
        var particles = new GameObject("star_particlegreen") { Components = { new Image(new Color(0.37f, 0.55f, 0.49f, 0.3f)) { shape = ShapeKind.Circle } } };
        particles.transform.Stretch(-20, -20, -20, -20);
        particles.SetActive(false);
        check.Children.Add(particles);
        check.SetActive(false);
        row.Children.Add(check);
        return row;
    }
}
