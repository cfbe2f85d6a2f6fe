using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Foundation;

/// <summary>A scroll view that hands drags along its non-scrolling direction to the scroll views around it.</summary>
public sealed class ScrollHandler : ScrollRect
{
    public bool routeToParent;

    /// <summary>Takes every drag; it decides itself whether to route it to its ancestors.</summary>
    public override bool WantsDrag(System.Numerics.Vector2 delta) => true;

    /// <summary>Every ancestor that handles potential drags is told first, so an outer view is ready to take over.</summary>
    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        ForAncestors<IInitializePotentialDragHandler>(h => h.OnInitializePotentialDrag(e));
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        var d = e.position - e.pressPosition;
        float dx = MathF.Abs(d.X), dy = MathF.Abs(d.Y);
        routeToParent = (!horizontal && dx > dy) || (!vertical && dx < dy);
        if (routeToParent) ForAncestors<IBeginDragHandler>(h => h.OnBeginDrag(e));
        else base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent) ForAncestors<IDragHandler>(h => h.OnDrag(e));
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent) ForAncestors<IEndDragHandler>(h => h.OnEndDrag(e));
        else base.OnEndDrag(e);
        routeToParent = false;
    }

    private void ForAncestors<T>(Action<T> call) where T : class
    {
        for (var p = gameObject.parent; p != null; p = p.parent)
            foreach (var h in p.GetComponents<T>()) call(h);
    }
}

/// <summary>Holds a scroll view reference for layouts; no behaviour.</summary>
public sealed class ChangeScrollSpeed : MonoBehaviour
{
    public ScrollRect? scrollRect;
}
