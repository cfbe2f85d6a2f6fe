using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Profile;

namespace Tolvane.Shop;

/// <summary>An avatar's cell: the picture (avatar 0: the player's own) in a selected or an unselected frame.</summary>
public sealed class S_AvatarItem : CustomiseCell
{
    public Image avatarImage = null!;
    public GameObject checkOnFrame = null!, checkOffFrame = null!;
    /// <summary>What avatar 0's cell shows while the player has no picture of their own.</summary>
    public const string OwnPictureStandIn = "Customise/avatar0";
    public override CustomiseKind Kind => CustomiseKind.Avatar;
    public AvatarDetails? data => Item as AvatarDetails;

    protected override void ShowPicture(ICustomiseItem item)
    {
        var a = (AvatarDetails)item;
        // avatar 0 is the player's own picture (it has none of its own, so choosing it shows that picture again)
        avatarImage.sprite = a.Id == 0 ? UserProfile.Instance.playerDisplayImage ?? Resources.LoadSprite(OwnPictureStandIn) : a.AvatarImage;
    }

    protected override void ShowSelected()
    {
        checkOn.SetActive(true);
        enableAvatarFrame();
    }

    protected override void ShowSelectable()
    {
        checkOff.SetActive(true);
        checkOffFrame.SetActive(true);
    }

    public override void disableCheckOnBtn()
    {
        checkOn.SetActive(false);
        disableAvatarFrame();
    }

    public override void disableCheckOffBtn()
    {
        checkOff.SetActive(false);
        checkOffFrame.SetActive(false);
        enableAvatarFrame();
    }

    public void enableAvatarFrame()
    {
        checkOnFrame.SetActive(true);
        checkOffFrame.SetActive(false);
    }

    public void disableAvatarFrame()
    {
        checkOnFrame.SetActive(false);
        checkOffFrame.SetActive(true);
    }
}
