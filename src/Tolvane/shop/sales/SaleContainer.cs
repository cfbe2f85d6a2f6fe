using Tolvane.Engine;

namespace Tolvane.Shop;

/// <summary>Shows only the child of the running sale ("festivalsale_Content"); hides itself while no sale runs.</summary>
public sealed class SaleContainer : MonoBehaviour
{
    protected override void OnEnable()
    {
        foreach (var child in gameObject.Children) child.SetActive(false);
        if (SingleDaySaleController.Instance is { isSingleDaySaleAvailable: true } c && gameObject.Find(c.runnungSale + "_Content") is { } content)
            content.SetActive(true);
        else if (SingleDaySaleController.Instance is not { isSingleDaySaleAvailable: true }) gameObject.SetActive(false);
    }
}
