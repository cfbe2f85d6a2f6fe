using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>
/// One item's cell in the customise shop: its picture, the selected mark and border, and the select, video and coin
/// buttons. <see cref="setData"/> only switches elements on; a caller redrawing a changed cell switches the stale one
/// off with the disable helpers.
/// </summary>
public abstract class CustomiseCell : MonoBehaviour
{
    public GameObject checkOn = null!, checkOff = null!, video = null!, coin = null!;
    public Text coinTxt = null!;
    /// <summary>The selection border (the avatar cell's selected frame).</summary>
    public GameObject border = null!;

    public abstract CustomiseKind Kind { get; }
    public ICustomiseItem? Item { get; private set; }

    /// <summary>Shows the item's picture and captions.</summary>
    protected abstract void ShowPicture(ICustomiseItem item);

    public void setData(ICustomiseItem item, bool IsfirstSetData)
    {
        Item = item;
        ShowPicture(item);
        var data = UserProfile.Instance.Data;
        var status = CustomiseSelection.Status(Kind, item.Id);
        if (!CustomiseSelection.IsOwned(data, Kind, item.Id))
        {
            switch (item.productType)
            {
                case ProductType.DefaultOn:
                    // a missing start state is repaired: the default item is owned and chosen
                    CustomiseSelection.Own(data, Kind, item.Id);
                    CustomiseSelection.SetStatus(Kind, item.Id, true);
                    ShowSelected();
                    return;
                case ProductType.DefaultOff:
                    CustomiseSelection.Own(data, Kind, item.Id);
                    CustomiseSelection.SetStatus(Kind, item.Id, false);
                    ShowSelectable();
                    return;
                case ProductType.Video:
                    video.SetActive(true);
                    return;
                default:
                    coin.SetActive(true);
                    coinTxt.text = item.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    return;
            }
        }
        if (status != "0")
        {
            ShowSelected();
            if (IsfirstSetData) gameObject.SetSiblingIndex(0);
            return;
        }
        ShowSelectable();
    }

    protected virtual void ShowSelected()
    {
        checkOn.SetActive(true);
        border.SetActive(true);
    }

    protected virtual void ShowSelectable() => checkOff.SetActive(true);

    public void disableVideoBtn() => video.SetActive(false);
    public void disableCoinsBtn() => coin.SetActive(false);
    public virtual void disableCheckOnBtn()
    {
        checkOn.SetActive(false);
        border.SetActive(false);
    }
    public virtual void disableCheckOffBtn() => checkOff.SetActive(false);

    /// <summary>The item's position in its list: the number after the "_" of the cell's name.</summary>
    public static int IndexOf(GameObject cell)
    {
        var name = cell.name;
        int i = name.LastIndexOf('_');
        return i >= 0 && int.TryParse(name.AsSpan(i + 1), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
    }

    /// <summary>The kind a cell's name stands for.</summary>
    public static CustomiseKind? KindOf(GameObject cell) =>
        cell.name.Contains("themeItem") ? CustomiseKind.Theme : cell.name.Contains("fontItem") ? CustomiseKind.Font
        : cell.name.Contains("avatarItem") ? CustomiseKind.Avatar : cell.name.Contains("tileItem") ? CustomiseKind.Tile : null;
}
