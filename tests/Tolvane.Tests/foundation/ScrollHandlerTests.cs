/*
 * Checks how a vertical list nested in a horizontal pager shares drags with it. Build makes the
 * two scroll areas and returns their components; the test then drags from the list's centre, first
 * sideways and then upwards, and reads how far each content moved. A mostly horizontal drag must
 * reach the pager through the list, and a mostly vertical one must stay with the list.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation;

public class ScrollHandlerTests
{
    /// <summary>A horizontal pager holding a vertical list; both contents start at their origin.</summary>
    private static (ScrollRect pager, ScrollHandler list) Build(TestGame g)
    {
        var canvas = g.Find("UICanvas")!;
        var pagerContent = new GameObject("PagerContent") { Components = { new Image(Tolvane.Engine.Rendering.Color.white) } };
        // Content of 1800 in a 600-wide view leaves 1200 of sideways travel; without the excess
        // the pager would have nowhere to go.
        pagerContent.transform.Place(new Vector2(0, 1), new Vector2(1800, 600), Vector2.Zero, new Vector2(0, 1));
        // Inertia is off here and on the list, so content stops with the pointer and positions can
        // be compared straight after a drag.
        var pager = new ScrollRect { horizontal = true, vertical = false, inertia = false, content = pagerContent.transform };
        var pagerView = new GameObject("Pager") { Components = { new Image(), new Mask(), pager } };
        pagerView.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 600));
        pagerView.Children.Add(pagerContent);

        var listContent = new GameObject("ListContent") { Components = { new Image(Tolvane.Engine.Rendering.Color.gray) } };
        // The list's 2000-high content in a 500-high view leaves 1500 of vertical travel.
        listContent.transform.Place(new Vector2(0, 1), new Vector2(500, 2000), Vector2.Zero, new Vector2(0, 1));
        var list = new ScrollHandler { horizontal = false, vertical = true, inertia = false, content = listContent.transform };
        var listView = new GameObject("List") { Components = { new Image(), new Mask(), list } };
        listView.transform.Place(new Vector2(0, 1), new Vector2(500, 500), new Vector2(50, -50), new Vector2(0, 1));
        listView.Children.Add(listContent);
        pagerContent.Children.Add(listView);
        canvas.Children.Add(pagerView);
        // Lets the new objects go through some frames before a test asks for their pixel
        // positions.
        g.Frames(2);
        return (pager, list);
    }

    [Fact]
    public void A_sideways_drag_on_the_list_moves_the_pager_and_an_upward_drag_scrolls_the_list()
    {
        using var g = TestGame.Fresh();
        var (pager, list) = Build(g);
        var start = g.PixelCentre(list.gameObject);
        // The 5 pixels of vertical movement make the drag imperfect, as a finger would, so the
        // larger axis has to decide.
        g.Host.Drag(start, start + new Vector2(-150, 5));
        Assert.True(pager.content!.anchoredPosition.X < -50, $"pager at {pager.content.anchoredPosition}");
        Assert.Equal(0, list.content!.anchoredPosition.Y, 1);
        // Routing ends with the drag; if it stayed on, the upward drag below would go to the pager
        // too.
        Assert.False(list.routeToParent);

        var pagerX = pager.content.anchoredPosition.X;
        // Measured again because the first drag carried the list sideways along with the pager.
        start = g.PixelCentre(list.gameObject);
        g.Host.Drag(start, start + new Vector2(4, -150));
        Assert.True(list.content.anchoredPosition.Y > 50, $"list at {list.content.anchoredPosition}");
        Assert.Equal(pagerX, pager.content.anchoredPosition.X, 1);
    }
}
