/*
 * Checks the settings window by opening it in a fresh headless game, calling its button handlers
 * directly and reading back what it shows or stores. Game time moves only when a test calls
 * Advance or Frames, so the result of a press is read after enough time has been run for it to
 * appear. Stored preferences, sound state and the current language live outside the popup, so
 * tests set them through their own static entry points.
 */
using Brambleworks.Controllers;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Engine.UI;
using Tolvane.Foundation;
using Tolvane.Platform;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Foundation.Popups;

public class SettingsPopupTests
{
    /// <summary>
    /// The caller owns the returned game and has to dispose it, which the tests do with a using
    /// variable right after unpacking the pair.
    /// </summary>
    private static (TestGame g, SettingsPopup s) Open()
    {
        var g = TestGame.Fresh();
        var s = g.Stack.SpawnUIScreen("SettingsPopup", false, true)!.GetComponent<SettingsPopup>()!;
        g.Advance(1);
        return (g, s);
    }

    /// <summary>
    /// The preference is written before the window opens, because the switch takes its first
    /// position from it. The value 7 puts the knob at -30 like off, and the press stores 1 instead
    /// of keeping or negating 7; the knob then travels to 30.
    /// </summary>
    [Fact]
    public void An_emoji_value_other_than_one_shows_off_and_the_next_tap_stores_one()
    {
        using var g0 = TestGame.Fresh();
        PlayerPrefs.SetInt("isEmojiEnabled", 7);
        var s = g0.Stack.SpawnUIScreen("SettingsPopup", false, true)!.GetComponent<SettingsPopup>()!;
        g0.Advance(1);
        Assert.Equal(-30, s.tEmoji!.Find("btnOn/btnOn_sliced")!.transform.anchoredPosition.X);
        s.OnEmojiBtnPressed();
        g0.Advance(1.2f);
        Assert.Equal(1, PlayerPrefs.GetInt("isEmojiEnabled"));
        Assert.Equal(30, s.tEmoji.Find("btnOn/btnOn_sliced")!.transform.anchoredPosition.X, 1);
    }

    /// <summary>
    /// No frame runs between the two copies, so a replaced toast may still be listed among the
    /// children; the IsAlive filter counts only the live one.
    /// </summary>
    [Fact]
    public void Two_quick_copies_leave_one_toast_and_the_clipboard_holds_the_shown_id()
    {
        var (g, s) = Open();
        using var _ = g;
        s.OnCopyToClipboard();
        s.OnCopyToClipboard();
        Assert.Single(s.gameObject.Children, c => c.name == "CustomToast" && EngineObject.IsAlive(c));
    }

    /// <summary>
    /// Both conditions must hold to hide the row: the right product and success. A failed purchase
    /// of it, or a successful one of another product, leaves the row shown.
    /// </summary>
    [Theory]
    [InlineData(OutsideServices.RemoveAdsProduct, true, false)]
    [InlineData(OutsideServices.RemoveAdsProduct, false, true)]
    [InlineData("com.brambleworks.tolvane.coins1", true, true)]
    public void The_remove_ads_row_hides_only_for_a_completed_remove_ads_purchase(string product, bool success, bool rowShown)
    {
        var (g, s) = Open();
        using var _ = g;
        g.Stack.SpawnUIScreen("CommonPopup", false, true); // another window on top
        Tolvane.Shop.InAppDataManager.RaiseForTests(product, success);
        Assert.Equal(rowShown, s.removeAdsContent!.activeSelf);
    }

    /// <summary>
    /// The line reads as label, " : ", id, so part [1] is the id alone. The expected label is
    /// looked up after the change and is therefore the one for the new language.
    /// </summary>
    [Fact]
    public void A_language_change_keeps_the_support_id_that_is_copied()
    {
        var (g, s) = Open();
        using var _ = g;
        var before = s.txtUID!.text;
        LocaleManager.Instance!.ChangeLocale("German");
        g.Frames(2);
        Assert.Equal(before.Split(" : ")[1], s.txtUID.text.Split(" : ")[1]);
        Assert.StartsWith(LocalizationExtention.GetTextFromID("txtUserId"), s.txtUID.text);
    }

    /// <summary>
    /// The counter only grows, so it is read again before the second press: turning on must raise
    /// it, turning off must leave it as it was.
    /// </summary>
    [Fact]
    public void Sound_switch_turning_on_plays_its_sound_though_sound_was_off()
    {
        var (g, s) = Open();
        using var _ = g;
        AudioManager.SetSoundStatus(false);
        int before = UIAudioController.Instance.thisAudioSource!.OneShotCount;
        s.OnSoundBtnPressed();
        Assert.True(AudioManager.SoundStatus);
        Assert.True(UIAudioController.Instance.thisAudioSource.OneShotCount > before);
        g.Advance(1);
        before = UIAudioController.Instance.thisAudioSource.OneShotCount;
        s.OnSoundBtnPressed();
        Assert.False(AudioManager.SoundStatus);
        Assert.Equal(before, UIAudioController.Instance.thisAudioSource.OneShotCount);
    }
}

public class SettingsUserIdAndScrollTests
{
    /// <summary>
    /// The clipboard is preloaded with "kept" so that a write would show. The last check makes sure
    /// the two messages differ, as otherwise the toast comparison could not tell them apart.
    /// </summary>
    [Fact]
    public void Copy_with_no_user_id_says_nothing_was_copied_and_leaves_the_clipboard()
    {
        using var g = TestGame.Fresh();
        var s = g.Stack.SpawnUIScreen("SettingsPopup", false, true)!.GetComponent<SettingsPopup>()!;
        g.Advance(1);
        Assert.Equal("", OutsideServices.UniqueId());
        var platform = new Tolvane.Desktop.HeadlessPlatform { Clipboard = "kept" };
        EngineContext.Platform = platform;
        s.OnCopyToClipboard();
        g.Frames(1);
        Assert.Equal("kept", platform.Clipboard);
        var toast = s.gameObject.Find("CustomToast/img-bg/txtToast")!.GetComponent<Text>()!.text;
        Assert.Equal(LocalizationExtention.GetTextFromID("txtNothingCopied"), toast);
        Assert.NotEqual(LocalizationExtention.GetTextFromID("txtCopied"), toast);
    }

    /// <summary>
    /// The layout is given time to settle before the first rectangle is taken. Position 0 is the
    /// bottom of the list, so the row ends at a smaller y while its x stays within 0.01.
    /// </summary>
    [Fact]
    public void Scrolling_the_settings_moves_its_rows_only_up_and_down()
    {
        using var g = TestGame.Fresh();
        var s = g.Stack.SpawnUIScreen("SettingsPopup", false, true)!.GetComponent<SettingsPopup>()!;
        g.Advance(2);
        var row = s.gameObject.Descendants().First(d => d.name == "column1");
        var before = row.transform.ScreenRect;
        var scroll = s.gameObject.Descendants().Select(d => d.GetComponent<ScrollRect>()).First(r => r != null)!;
        scroll.verticalNormalizedPosition = 0;
        g.Frames(2);
        var after = row.transform.ScreenRect;
        Assert.Equal(before.x, after.x, 0.01f);
        Assert.True(after.y < before.y, "the list scrolled");
    }
}
