/*
 * Checks the chest information popup and the notice for a reward that was already claimed, both
 * opened through RewardTestKit. The chest tests set the stored bar fill or the gift configuration
 * first, because the popup builds its bar, button and rows from them as it opens. They then read
 * the resulting images, sizes and texts, and the analytics hook records which chest was claimed.
 * The notice is checked through its static callback, which has to run when the popup closes.
 */
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Screens;
using Tolvane.Screens.Seams;

namespace Tolvane.Tests.Screens.Rewards;

public sealed class ChestInfoTests
{
    /// <summary>
    /// The claim opens at 0.28 and not at 0.27. The logged chest is green at 0.28, blue at 0.6 and
    /// red at 1, and a stored 1.2 is shown as a full bar of 1.
    /// </summary>
    [Theory]
    [InlineData("0.27", 0.27f, false, null)]
    [InlineData("0.28", 0.28f, true, "green")]
    [InlineData("0.6", 0.6f, true, "blue")]
    [InlineData("1", 1f, true, "red")]
    [InlineData("1.2", 1f, true, "red")]
    public void The_fill_decides_the_bar_the_claim_and_the_chest_logged(string fill, float shown, bool claim, string? colour)
    {
        // The fill is stored as text in the kit's setup step, before the popup is opened and reads
        // it.
        using var kit = new RewardTestKit(_ => PlayerPrefs.SetString("BarFillNew", fill));
        var events = new List<string[]>();
        // The hook sees other events too, so it keeps the pairs of gift_claim alone.
        ScreenServices.Hooks.Analytics = (name, pairs) => { if (name == "gift_claim") events.Add(pairs); };
        kit.Open("ChestBoxInfoPopup");
        var popup = kit.Game.Stack.PeekScreen()!;
        Assert.Equal(shown, popup.Find("MainContent/barBg/barImage")!.GetComponent<Image>()!.fillAmount, 3);
        Assert.Equal(claim, popup.Find("MainContent/claim_btn")!.GetComponent<Button>()!.interactable);
        Assert.Equal(claim ? 1f : 0.5f, popup.Find("MainContent/claim_btn/Text")!.GetComponent<Text>()!.color.a, 3);
        // The handler is called directly, past the disabled button. At 0.27 this shows that the
        // handler itself refuses: the popup stays and no event is logged.
        popup.GetComponent<ChestBoxInfo>()!.OnClaimButtonPressed();
        kit.Advance(1);
        if (claim)
        {
            Assert.Equal("GiftBarRewardPopup", kit.Top);
            Assert.Equal(new[] { "rewardpopup", colour! }, Assert.Single(events));
        }
        else
        {
            Assert.Equal("ChestBoxInfoPopup", kit.Top);
            Assert.Empty(events);
        }
    }

    [Fact]
    public void Chest_panels_follow_their_item_counts()
    {
        using var kit = new RewardTestKit();
        // Gift 2 is the chest at index 1 and gets two items here. The other chests keep the values
        // of a new ResultConfig, such as the 75 read below.
        ResultServices.Config = new ResultConfig { GiftReward_Gift2 = "Coin_40,HintPower_2" };
        kit.Open("ChestBoxInfoPopup");
        var main = kit.Game.Find("ChestBoxInfoPopup/MainContent")!;
        float Height(string path) => main.Find(path)!.transform.sizeDelta.Y;
        // The row container grows by 100 for each item. The panel heights for one, two and three
        // items are 118, 224 and 314, so they do not grow by a fixed step.
        Assert.Equal((118f, 100f), (Height("chest0"), Height("chest0/Vertical_container")));
        Assert.Equal((224f, 200f), (Height("chest1"), Height("chest1/Vertical_container")));
        Assert.Equal(314f, Height("chest2"));
        Assert.Equal("75", kit.TextAt("MainContent/chest0/Vertical_container/row0/reward-value-bg/Text"));
        Assert.False(main.Find("chest0/Vertical_container/row0/plus-text")!.activeSelf);
        // A plus sign joins a row to the next one. With three items row 1 has it, row 2 as the
        // last does not, and the unused row 3 is hidden.
        Assert.True(main.Find("chest2/Vertical_container/row1/plus-text")!.activeSelf);
        Assert.False(main.Find("chest2/Vertical_container/row2/plus-text")!.activeSelf);
        Assert.False(main.Find("chest2/Vertical_container/row3")!.activeSelf);
        Assert.Equal("2", kit.TextAt("MainContent/chest1/Vertical_container/row1/reward-value-bg/Text"));
        // each row shows its gift's picture
        string? Icon(string row) => main.Find(row + "/icon")!.GetComponent<Tolvane.Engine.UI.Image>() is { enabled: true } i ? i.sprite?.name : null;
        // Icon gives null for a missing or disabled image, so a picture that is set but not shown
        // also fails this comparison.
        Assert.Equal(new[] { "coin", "coin", "hint" }, new[] { Icon("chest0/Vertical_container/row0"), Icon("chest1/Vertical_container/row0"), Icon("chest1/Vertical_container/row1") });
    }

    [Fact]
    public void The_already_claimed_notice_reopens_the_sync_overlay_when_it_closes()
    {
        using var kit = new RewardTestKit();
        int reopened = 0;
        // The callback is static, so the test puts in its own counter before the popup opens. One
        // tap on OK must both close the notice and call it exactly once.
        AlreadyClaimedReward.CallingFacebookCoinCollectPopup = () => reopened++;
        kit.Open("AlreadyClaimedRewardPopup");
        kit.Tap("MainContent/btnOk");
        Assert.Equal(1, reopened);
        Assert.NotEqual("AlreadyClaimedRewardPopup", kit.Top);
    }
}
