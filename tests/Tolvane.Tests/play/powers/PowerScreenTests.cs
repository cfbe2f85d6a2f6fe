using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Platform;
using Tolvane.Play;
using Tolvane.Play.Rules;

namespace Tolvane.Tests.Play.Powers;

/// <summary>A minimal power shop and coin shop that remember what they were asked for.</summary>
internal sealed class ShopProbe : MonoBehaviour, IPowerShopRequest, ICoinShopRequest
{
    /// <summary>
    /// The tests expect 1 here when the hint opened the shop and 2 when the swap did.
    /// </summary>
    public int thisPowerDataType { get; set; }
    public bool IsCallFromMultiplayer { get; set; }
    public bool IsFromMultiplayer { get; set; }

    /// <summary>
    /// Both screens use the same component and differ by name alone, so the tests tell them apart
    /// through TopWindow. The PlayDriver receives this method as a callback.
    /// </summary>
    public static void Register()
    {
        ScreenRegistry.Register("PowerShopPopup", () => { var g = new GameObject("PowerShopPopup"); g.AddComponent<ShopProbe>(); return g; });
        ScreenRegistry.Register("CoinShopPopup", () => { var g = new GameObject("CoinShopPopup"); g.AddComponent<ShopProbe>(); return g; });
    }
}

public class PowerScreenTests
{
    private static StandInGameplayServices Player(int level, params PlayLevel[] levels)
    {
        var p = new StandInGameplayServices { LastUnlockLevel = level, DisplayLastUnlockLevel = level };
        p.Levels.AddRange(levels);
        return p;
    }

    private static PlayDriver Open(StandInGameplayServices p)
    {
        var d = new PlayDriver(p, ShopProbe.Register);
        d.OpenLevel();
        return d;
    }

    /// <summary>
    /// The steps of a plain hint take 1.8 s, so 2.2 s sees it through to the end. Full boards need
    /// longer because letters travel back first; 1 s is enough where a shop opens instead.
    /// </summary>
    private static void Hint(PlayDriver d, float settle = 2.2f)
    {
        Assert.True(d.Game.Host.Tap(d.Screen.HintPowerObject));
        d.Game.Advance(settle);
    }

    /// <summary>
    /// Gives a letter that is certain to be wrong. Call it before a delete, which removes such
    /// keys; with none left, First throws.
    /// </summary>
    private static string Filler(PlayDriver d, string answer) => d.Screen.KeyboardDataList.First(k => k.IsVisible && !answer.Contains(k.Letter)).Letter;

    [Fact]
    public void First_hint_fills_the_leftmost_box_with_a_fixed_letter_and_later_ones_a_random_box()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "LAMP")));
        Assert.Equal("5", d.Screen.HintPowerObject.Find("Power-Bg/PowerCount/Text")!.GetComponent<Text>()!.text);
        Hint(d);
        Assert.Equal("L___", d.Placed);
        Assert.False(d.Screen.AnswerKeyboardList[0].IsRemovable);
        Assert.Equal(new[] { "hint:-1" }, d.Player.PowerChanges);
        Assert.Equal("4", d.Screen.HintPowerObject.Find("Power-Bg/PowerCount/Text")!.GetComponent<Text>()!.text);
        Assert.Contains("power_used_hint:classic=2", d.Player.Events);

        // a tap on the fixed letter does not take it back
        d.Game.Host.Tap(d.Screen.AnswerKeyboardList[0].BoxClone!.Find("Answer")!);
        d.Game.Advance(0.5f);
        Assert.Equal("L___", d.Placed);

        Hint(d);
        // The second hint picks its box at random, so only the number of filled boxes can be
        // checked.
        Assert.Equal(2, d.Placed.Count(c => c != '_'));
        Assert.Equal(1, PlayerPrefs.GetInt("IsHintUsed", 0));
    }

    [Fact]
    public void Hint_on_full_boards_sends_wrong_letters_back_then_reveals_and_solves()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "LAMP")));
        d.TypeWord("LAM" + Filler(d, "LAMP"));
        d.Game.Advance(2f);
        Hint(d, 3f);
        Assert.Equal("LAMP", d.Placed);
        Assert.True(d.Screen.isLevelCompleted);
        // Sending the wrong letter back and revealing the right one is one hint, and it is paid
        // once.
        Assert.Equal(new[] { "hint:-1" }, d.Player.PowerChanges);
    }

    [Fact]
    public void A_hint_that_fills_the_last_box_checks_the_answer_once_the_tile_has_landed_and_faded()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "LAMP")));
        d.TypeWord("LAM");
        d.Game.Advance(1f);
        Assert.True(d.Game.Host.Tap(d.Screen.HintPowerObject));
        // 0.3 s wait, 0.2 s delay, 0.2 s hop, 0.4 s wobble, 0.2 s landing, 0.5 s fade
        d.Game.Advance(1.7f);
        // The six steps add up to 1.8 s. At 1.7 s the letter is in its box but the answer is not
        // yet checked; at 1.9 s the level is completed.
        Assert.Equal("LAMP", d.Placed);
        Assert.False(d.Screen.isLevelCompleted);
        d.Game.Advance(0.2f);
        Assert.True(d.Screen.isLevelCompleted);
    }

    [Fact]
    public void Hint_with_two_boxes_holding_each_others_letters_frees_both()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "LAMP")));
        d.TypeWord("ALMP");
        d.Game.Advance(2f);
        Hint(d, 3f);
        // Box 0 needs the L that sits in box 1, so both are emptied before the L is fixed in box
        // 0. Box 1 stays empty and its A goes back to the keyboard.
        Assert.Equal("L", d.Screen.AnswerKeyboardList[0].PutLetter);
        Assert.False(d.Screen.AnswerKeyboardList[0].IsRemovable);
        Assert.Equal("", d.Screen.AnswerKeyboardList[1].PutLetter);
        Assert.True(d.Screen.KeyboardDataList.Count(k => k.IsVisible && k.Letter == "A") >= 1);
    }

    [Fact]
    public void Hint_takes_the_needed_letter_back_from_a_wrong_box()
    {
        // no filler A: the first hint targets box 1 (A) while the only A sits in box 0
        var level = PlayDriver.Level(2, "LAMP");
        level.ExcludeLetters = "A";
        using var d = Open(Player(2, level));
        d.TapLetter("A");
        d.Game.Advance(0.6f);
        Assert.Equal("A___", d.Placed);
        Hint(d, 2.6f);
        // The A has moved from box 0 to box 1 and is now fixed. Without the step back the hint
        // would have no A to place, as the keyboard has no second one.
        Assert.Equal("_A__", d.Placed);
        Assert.False(d.Screen.AnswerKeyboardList[1].IsRemovable);
        Assert.Equal(new[] { "hint:-1" }, d.Player.PowerChanges);
    }

    [Fact]
    public void Without_hints_the_power_shop_opens_and_with_the_shop_off_coins_pay()
    {
        var p = Player(2, PlayDriver.Level(2, "LAMP"));
        p.HintCount = 0;
        using (var d = Open(p))
        {
            Hint(d, 1f);
            Assert.Equal("PowerShopPopup", d.Game.TopWindow);
            Assert.Equal(1, d.Game.Stack.PeekScreen()!.GetComponent<ShopProbe>()!.thisPowerDataType);
            Assert.Equal("____", d.Placed);
            Assert.Empty(d.Player.CoinChanges);
        }

        var q = Player(2, PlayDriver.Level(2, "LAMP"));
        q.HintCount = 0;
        q.RemoteValues["power_shopscreen_enable"] = "0";
        // 150 coins pay for one hint at 100. The remaining 50 do not cover the second, so the coin
        // shop opens and no further change is recorded.
        q.SetCoins(150);
        using (var d = Open(q))
        {
            Assert.True(d.Screen.HintPowerObject.Find("Power-Bg/Coin")!.activeSelf);
            Hint(d);
            Assert.Equal("L___", d.Placed);
            Assert.Equal(new[] { -100 }, d.Player.CoinChanges);
            Hint(d, 1f);
            Assert.Equal("CoinShopPopup", d.Game.TopWindow);
            Assert.Single(d.Player.CoinChanges);
        }
    }

    [Fact]
    public void Delete_removes_letters_outside_the_answer_from_keyboard_and_boxes_and_stays_off()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "APPLE")));
        var filler = Filler(d, "APPLE");
        d.TapLetter(filler);
        d.TapLetter("P");
        d.Game.Advance(0.6f);
        Assert.True(d.Game.Host.Tap(d.Screen.DeletePowerObject));
        d.Game.Advance(2.5f);
        Assert.All(d.Screen.KeyboardDataList.Where(k => k.IsVisible), k => Assert.Contains(k.Letter, "APPLE"));
        // The wrong letter leaves box 0, but the P in box 1 stays where it is and does not slide
        // to the left.
        Assert.Equal("_P___", d.Placed);
        // The five keys that keep a letter are A, P, P, L and E. The P lying in a box is counted
        // too, because its key is hidden but not cleared.
        Assert.Equal(5, d.Screen.KeyboardDataList.Count(k => k.Letter.Length > 0));
        Assert.True(d.Screen.DeletePowerObject.Find("DisablePower")!.activeSelf);
        Assert.Equal(new[] { "delete:-1" }, d.Player.PowerChanges);
        Assert.Equal(1, PlayerPrefs.GetInt("DeleteHelp", 0));

        // Stock is added so that a refused tap can only mean that delete is used up for this
        // level, not that none is owned.
        d.Player.DeleteCount = 3;
        d.Game.Host.Tap(d.Screen.DeletePowerObject);
        d.Game.Advance(2f);
        Assert.Single(d.Player.PowerChanges);
        // the answer can still be spelled
        d.Game.Host.Tap(d.Screen.AnswerKeyboardList[1].BoxClone!.Find("Answer")!);
        d.Game.Advance(0.6f);
        d.TypeWord("APPLE");
        Assert.True(d.Screen.isLevelCompleted);
    }

    /// <summary>
    /// The same tap does different things: it arms a swap, cancels an armed one, or opens the power
    /// shop when none is owned. The caller checks which of them happened.
    /// </summary>
    private static void ArmSwap(PlayDriver d)
    {
        Assert.True(d.Game.Host.Tap(d.Screen.SwapPowerObject));
        d.Game.Advance(1f);
    }

    [Fact]
    public void Swap_arms_and_cancels_for_free_swaps_an_open_picture_and_switches_off_with_the_last_spare()
    {
        var p = Player(2, PlayDriver.Level(2, "LAMP"));
        using var d = Open(p);
        Assert.Equal(2, d.Screen.TempCurrentImgDataList.Count);
        ArmSwap(d);
        Assert.True(d.Screen.isShufflePower);
        Assert.NotNull(d.Screen.SwapPowerObject.Find("glow_power"));
        ArmSwap(d);
        Assert.False(d.Screen.isShufflePower);
        Assert.Null(d.Screen.SwapPowerObject.Find("glow_power"));
        Assert.Empty(d.Player.PowerChanges);

        // a closed picture keeps the swap armed
        ArmSwap(d);
        var slot = d.Screen.TopImagesSpriteGameObject[0];
        // The picture is closed by hand for this step and opened again below, since only an open
        // picture can be swapped.
        slot.Find("ParentObject/OrignalImageParent")!.SetActive(false);
        d.Game.Host.Tap(slot);
        d.Game.Advance(0.6f);
        Assert.True(d.Screen.isShufflePower);
        slot.Find("ParentObject/OrignalImageParent")!.SetActive(true);

        var before = Picture(d, 1);
        d.Game.Host.Tap(d.Screen.TopImagesSpriteGameObject[1]);
        d.Game.Advance(1f);
        Assert.False(d.Screen.isShufflePower);
        Assert.NotEqual(before, Picture(d, 1));
        Assert.StartsWith("2_", Picture(d, 1));
        Assert.Equal(new[] { "swap:-1" }, d.Player.PowerChanges);
        Assert.Single(d.Screen.TempCurrentImgDataList);

        // no swap owned: the power shop for swaps
        ArmSwap(d);
        Assert.Equal("PowerShopPopup", d.Game.TopWindow);
        Assert.Equal(2, d.Game.Stack.PeekScreen()!.GetComponent<ShopProbe>()!.thisPowerDataType);
        d.Game.Stack.OnBackButtonPressed(true);
        d.Game.Advance(1f);

        // One swap is given for the one spare picture left. Using it empties the spare list, and
        // that turns the button off.
        d.Player.SwapCount = 1;
        ArmSwap(d);
        d.Game.Host.Tap(d.Screen.TopImagesSpriteGameObject[2]);
        d.Game.Advance(1f);
        Assert.Empty(d.Screen.TempCurrentImgDataList);
        Assert.True(d.Screen.SwapPowerObject.Find("DisablePower")!.activeSelf);
        Assert.False(d.Screen.SwapPowerObject.Find("Power-Bg")!.activeSelf);
        ArmSwap(d);
        Assert.False(d.Screen.isShufflePower);
    }

    [Fact]
    public void A_swap_whose_spare_pictures_are_missing_is_not_paid()
    {
        var p = Player(2, PlayDriver.Level(2, "LAMP"));
        using var d = Open(p);
        Assert.Equal(2, d.Screen.TempCurrentImgDataList.Count);
        // the spares went missing from the device after the set-up
        p.AvailablePictures = d.Screen.SlotPictureIds.ToHashSet();
        var before = Picture(d, 0);
        ArmSwap(d);
        d.Game.Host.Tap(d.Screen.TopImagesSpriteGameObject[0]);
        d.Game.Advance(1f);
        Assert.Empty(d.Player.PowerChanges);
        Assert.Empty(d.Player.CoinChanges);
        Assert.Equal(before, Picture(d, 0));
        // The failed swap does not stay armed, and the button goes off so that the player cannot
        // keep trying.
        Assert.False(d.Screen.isShufflePower);
        Assert.True(d.Screen.SwapPowerObject.Find("DisablePower")!.activeSelf);
    }

    [Fact]
    public void The_delete_explanation_is_its_own_panel_that_the_swap_never_touches()
    {
        using var d = Open(Player(2, PlayDriver.Level(2, "LAMP")));
        d.Game.Host.Tap(d.Screen.DeletePowerObject);
        d.Game.Advance(2f);
        Assert.NotNull(d.Screen.gameObject.Find("DeletePower_Help"));
        ArmSwap(d);
        Assert.NotNull(d.Screen.gameObject.Find("SwapPower_Help"));
        // Both panels exist at once here. If the swap reused the panel of the delete, this check
        // or the one after cancelling would fail.
        Assert.NotNull(d.Screen.gameObject.Find("DeletePower_Help"));
        ArmSwap(d);
        Assert.False(d.Screen.isShufflePower);
        d.Game.Advance(3f);
        Assert.Null(d.Screen.gameObject.Find("DeletePower_Help"));
        Assert.Null(d.Screen.gameObject.Find("SwapPower_Help"));
    }

    [Fact]
    public void Free_combo_gives_three_hints_and_a_delete_then_the_next_one_needs_a_video()
    {
        var p = Player(4, PlayDriver.Level(4, "APPLE"), PlayDriver.Level(5, "GRAPE"));
        using var d = Open(p);
        Assert.True(d.Screen.ComboPowerobj.activeSelf);
        Assert.False(d.Screen.WatchVideoForCoin.activeSelf);
        Assert.True(d.Screen.IsComboPowerFree);
        d.Game.Host.Tap(d.Screen.ComboPowerobj);
        d.Game.Advance(5f);
        Assert.Equal(3, d.Placed.Count(c => c != '_'));
        Assert.All(d.Screen.KeyboardDataList.Where(k => k.IsVisible), k => Assert.Contains(k.Letter, "APPLE"));
        Assert.False(d.Screen.ComboPowerobj.activeSelf);
        // The three hints and the delete inside a free combo must not be booked as single powers.
        Assert.Empty(d.Player.PowerChanges);
        Assert.Empty(d.Player.CoinChanges);
        Assert.Equal(1, d.Player.Combo_Power_Used_Cound);
        Assert.Equal(4, PlayerPrefs.GetInt("combopoweruse_lvlno", 0));
        // Five seconds after the tap the combo is over and input is open again, as the level is
        // still unsolved.
        Assert.True(InputController.canInput);

        // the same level again: no combo
        StackManager.Instance.DeSpawnUIScreen(0);
        d.Game.Advance(0.5f);
        d.OpenLevel();
        Assert.False(d.Screen.ComboPowerobj.activeSelf);

        // the next level: the combo shows its video face and runs after a watched video
        StackManager.Instance.DeSpawnUIScreen(0);
        d.Game.Advance(0.5f);
        // Both level numbers have to move together, so that OpenLevel goes on to GRAPE.
        p.LastUnlockLevel = p.DisplayLastUnlockLevel = 5;
        d.OpenLevel();
        Assert.True(d.Screen.ComboPowerobj.activeSelf);
        Assert.False(d.Screen.IsComboPowerFree);
        Assert.True(d.Screen.ComboPowerobj.Find("Power-Bg/Video")!.activeSelf);
        // The video must be ready before the tap, because this combo is earned by watching it.
        p.VideoReady = true;
        d.Game.Host.Tap(d.Screen.ComboPowerobj);
        d.Game.Advance(5f);
        Assert.Equal(new[] { Gameplay.GamePlayPlacement }, p.VideosShown);
        Assert.Equal(3, d.Placed.Count(c => c != '_'));
    }

    [Fact]
    public void A_combo_that_solves_the_level_leaves_the_completion_lock_in_force()
    {
        using var d = Open(Player(4, PlayDriver.Level(4, "CAT")));
        d.Game.Host.Tap(d.Screen.ComboPowerobj);
        d.Game.Advance(3.6f);
        Assert.True(d.Screen.isLevelCompleted);
        // Three hints solve CAT, so the completion starts its own input lock while the combo is
        // finishing. The end of the combo must not lift it: input is still closed and the unlock
        // time lies ahead.
        Assert.False(InputController.canInput);
        Assert.True(InputController.Instance.PendingUnlockAt > Tolvane.Engine.Time.realtimeSinceStartup);
    }

    /// <summary>
    /// The texture name identifies the picture in a slot, so a swap shows as a changed name. The
    /// result is null when the slot has no texture.
    /// </summary>
    private static string? Picture(PlayDriver d, int slot) =>
        d.Screen.TopImagesSpriteGameObject[slot].Find("ParentObject/OrignalImageParent/OrignalImage")!.GetComponent<RawImage>()!.texture?.name;
}
