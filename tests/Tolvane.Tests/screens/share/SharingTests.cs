/*
 * Tests sharing from the call in OutsideServices to the files it leaves behind, and the choice of
 * the banner picture. The share test starts a game, sends a message, lets a few frames run and
 * then reads the text, PNG and JPEG from disk. The banner test writes its own files into the
 * store's folder, and the store must load them before ChooseBanner can pick one.
 */
using Tolvane.Engine.Rendering;
using Tolvane.Engine.Storage;
using Tolvane.Platform;
using Tolvane.Platform.Share;
using Tolvane.Profile;
using Tolvane.Screens;
using Tolvane.Tests.Support;
using Xunit;

namespace Tolvane.Tests.Screens.Share;

/// <summary>Sharing through the shipped wiring: text and link, the picture and the stand-in's files.</summary>
public sealed class SharingTests
{
    /// <summary>
    /// Characters outside the allowed set are dropped, not replaced, so a space closes up. When
    /// nothing is left, as with "../..", the name falls back to Tolvane.
    /// </summary>
    [Theory]
    [InlineData("Tolvane", "Tolvane.jpg")]
    [InlineData("Tol vane Deluxe", "TolvaneDeluxe.jpg")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "abcdefghij.jpg")]
    [InlineData("../..", "Tolvane.jpg")]
    [InlineData("  ", "Tolvane.jpg")]
    public void The_picture_file_name_keeps_only_file_name_characters(string name, string file) =>
        Assert.Equal(file, NativeShareController.PictureFileName(name));

    [Fact]
    public void A_share_writes_the_banner_text_and_link_into_Shared()
    {
        using var g = TestGame.Fresh();
        g.Advance(1);
        OutsideServices.ShareWithImage("I solved level 5!");
        g.Frames(3);
        var folder = ShareSheetStandIn.Folder;
        var text = File.ReadAllText(Path.Combine(folder, "share.txt"));
        // Only the ending is compared, because other lines such as the subject come before the
        // message.
        Assert.EndsWith("I solved level 5!\nhttps://play.google.com/store/apps/details?id=" + Tolvane.Engine.Application.identifier + "\n", text);
        Assert.Contains("subject: Tolvane", text);
        var png = PngReader.Decode(File.ReadAllBytes(Path.Combine(folder, "share.png")))!.Value;
        Assert.Equal((1200, 628), (png.width, png.height));
        var jpeg = File.ReadAllBytes(Path.Combine(NativeShareController.CacheFolder, "Tolvane.jpg"));
        Assert.Equal((1200, 628), ImageHeader.ReadSize(jpeg));
        // FF D9 is the JPEG end-of-image marker, so the file was written to its end.
        Assert.Equal(new byte[] { 0xFF, 0xD9 }, jpeg[^2..]);
        OutsideServices.ShareWithImage("");                        // an empty message shares nothing
        g.Frames(3);
        // The one file is the picture from the first share; the empty message added none.
        Assert.Single(Directory.GetFiles(NativeShareController.CacheFolder));
    }

    [Fact]
    public void Downloaded_banners_are_picked_and_bad_ones_skipped()
    {
        using var g = TestGame.Fresh();
        g.Advance(1);
        var store = UserDataManager.Instance;
        store.CreatePathForNativeShareImagesDownload();
        // 4 by 4 pixels with 4 channels make 64 bytes.
        var rgba = Enumerable.Repeat((byte)200, 4 * 4 * 4).ToArray();
        var good = PngWriter.Encode(4, 4, rgba);
        // The store expects banner files with their bytes in reverse order, so the valid PNG is
        // reversed before it is written.
        Array.Reverse(good);
        File.WriteAllBytes(Path.Combine(store.nativeShareBannerImagesStoragePath, "b1"), good);
        File.WriteAllBytes(Path.Combine(store.nativeShareBannerImagesStoragePath, "b2"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 });
        var huge = PngWriter.Encode(4, 4, rgba);
        // Byte 16 is the highest byte of the big-endian width in a PNG header, so 4 becomes
        // 0x7F000004, over two billion. It is changed before the reversal, while the offset still
        // holds.
        huge[16] = 0x7F;                                           // a width far over the cap
        Array.Reverse(huge);
        File.WriteAllBytes(Path.Combine(store.nativeShareBannerImagesStoragePath, "b3"), huge);
        store.GetNativeShareBannerImagesFromStorePath();
        var banner = Assert.Single(store.nativeShareBannerImages);
        Assert.Equal("b1", banner.Name);
        Assert.Same(banner, NativeShareController.ChooseBanner());
        // With no downloaded banner left, the choice falls back to the built-in one.
        store.nativeShareBannerImages.Clear();
        Assert.Equal("1200x628_EN", NativeShareController.ChooseBanner()!.Name);
    }

    [Fact]
    public void The_shuffle_keeps_every_item()
    {
        var list = Enumerable.Range(0, 50).ToList();
        NativeShareController.ShuffleGenericList(list);
        // Sorting first ignores the new order and catches lost or duplicated items.
        Assert.Equal(Enumerable.Range(0, 50), list.OrderBy(x => x));
    }
}
