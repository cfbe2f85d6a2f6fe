/*
 * Checks the size limits that DownloadBudget puts on level zips and asset packs before they are
 * unpacked. Zero-filled pictures compress to almost nothing, so a small zip can stand for many
 * megabytes of content. Level zips go through LevelDownloadHandler.ZipFileExtractFunction, once
 * with a made-up free space and once on a small mounted disk; packs go through ZipAssetPack.Read.
 * The last test turns the question round and checks that the shipped content stays well below the
 * limits.
 */
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Foundation;
using Tolvane.Platform;
using static Tolvane.Tests.Content.KeeperFixtures;

namespace Tolvane.Tests.Content;

/// <summary>A download unpacks to no more than its content can need, and never fills the disk.</summary>
public sealed class DownloadBudgetTests
{
    private const long MiB = 1024 * 1024;

    /// <summary>Level folders of zero-filled pictures, each at the picture cap: a few KB packed, megabytes unpacked.</summary>
    private static (string, byte[])[] Levels(int levels, int pictures) =>
        Enumerable.Range(1, levels).SelectMany(l => Enumerable.Range(1, pictures)
            .Select(p => ($"top/{l}_lvl/p{p}.png", new byte[DownloadBudget.MaxPictureBytes]))).ToArray();

    /// <summary>
    /// The picture cap works out at 1 MiB, since 40 levels of 2 pictures make 80 MiB. Ten pictures
    /// therefore need 10 MiB: with 70 MiB free only 60 would remain, under the 64 MiB margin, while
    /// 80 MiB free leaves 70 and passes.
    /// </summary>
    [Theory]
    [InlineData(50, 1, long.MaxValue, true)]                  // a slot's worth of levels at the picture cap fits
    [InlineData(40, 2, long.MaxValue, false)]                 // 80 MiB from a zip of some hundred KB: more than 50 levels can need
    [InlineData(10, 1, 70 * MiB, false)]                      // would leave less than the margin free
    [InlineData(10, 1, 80 * MiB, true)]
    public void A_level_zip_is_unpacked_only_within_its_levels_budget_and_the_disk_margin(int levels, int pictures, long free, bool unpacked)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-budget-").FullName;
        try
        {
            // FreeBytes is a static hook, so the finally block must restore it or later tests
            // would see this invented disk.
            DownloadBudget.FreeBytes = _ => free;
            var zip = Path.Combine(dir, "51.zip");
            File.WriteAllBytes(zip, ZipBytes(Levels(levels, pictures)));
            // Shows that the zip itself is small, so a refusal can only come from the unpacked
            // size or the free space.
            Assert.True(new FileInfo(zip).Length < 2 * MiB);
            Log.Recent.Clear();
            Assert.Equal(unpacked, LevelDownloadHandler.ZipFileExtractFunction(zip, dir + "/out/"));
            // A refused zip may not even create the output folder, so a missing folder counts as
            // no files.
            var files = Directory.Exists(Path.Combine(dir, "out")) ? Directory.GetFiles(Path.Combine(dir, "out"), "*", SearchOption.AllDirectories).Length : 0;
            Assert.Equal(unpacked ? levels * pictures : 0, files);
            if (!unpacked) Assert.Contains(Log.Recent, l => l.Contains("Download : 51.zip") && l.Contains("refused"));
        }
        finally
        {
            DownloadBudget.FreeBytes = DownloadBudget.DefaultFreeBytes;
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_zip_that_would_leave_a_small_disk_short_of_its_margin_is_refused_on_a_real_disk()
    {
        // a disk of its own: a 72 MiB memory file system (needs the super-user's mount, as the test command has)
        var mount = Directory.CreateTempSubdirectory("tolvane-disk-").FullName;
        // A failed mount throws instead of passing quietly, because without the small disk the
        // test would prove nothing.
        if (!Run("mount", "-t", "tmpfs", "-o", "size=72m", "tmpfs", mount))
            throw new InvalidOperationException("this test needs to mount a small tmpfs (run as root, as the test command does)");
        try
        {
            var zip = Path.Combine(mount, "51.zip");
            // Three pictures leave roughly 69 of the 72 MiB free and are accepted. The ten that
            // follow would bring that down to about 59, below the margin.
            File.WriteAllBytes(zip, ZipBytes(Levels(3, 1)));
            Assert.True(LevelDownloadHandler.ZipFileExtractFunction(zip, mount + "/small/"));
            File.WriteAllBytes(zip, ZipBytes(Levels(10, 1)));
            Log.Recent.Clear();
            Assert.False(LevelDownloadHandler.ZipFileExtractFunction(zip, mount + "/large/"));
            // An empty output folder is tolerated; what must not exist is an unpacked file.
            Assert.False(Directory.Exists(Path.Combine(mount, "large")) && Directory.EnumerateFiles(Path.Combine(mount, "large"), "*", SearchOption.AllDirectories).Any());
            Assert.Contains(Log.Recent, l => l.Contains("would leave less than 64 MiB free"));
        }
        finally { Run("umount", mount); }
    }

    /// <summary>
    /// Returns true only for exit code 0. The program's output is read and thrown away, and a
    /// program that cannot be started raises an exception instead of giving false.
    /// </summary>
    private static bool Run(string file, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void A_pack_larger_than_its_levels_and_tables_can_need_is_refused_whole()
    {
        var fits = ZipAssetPack.Read(new MemoryStream(ZipBytes(Levels(DownloadBudget.LevelsPerPack, 1))), "assetbundle9");
        Assert.Equal(DownloadBudget.LevelsPerPack, fits.GetAllAssetNames().Count);
        Log.Recent.Clear();
        // Ten levels over the limit empty the whole pack: the reader returns a pack without asset
        // names, neither null nor a part of the content.
        var tooLarge = ZipAssetPack.Read(new MemoryStream(ZipBytes(Levels(DownloadBudget.LevelsPerPack + 10, 1))), "assetbundle9");
        Assert.Empty(tooLarge.GetAllAssetNames());
        Assert.Contains(Log.Recent, l => l.Contains("assetbundle9") && l.Contains("more than a pack can need"));
    }

    [Fact]
    public void The_budget_holds_every_shipped_pack_and_level_with_room_to_spare()
    {
        foreach (var pack in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "AssetPacks")))
        {
            var read = ZipAssetPack.Open(pack);
            Assert.True(read.GetAllAssetNames().Count > 100, pack);
            // Shipped packs must use less than a fifth of the budget, counted in unpacked bytes.
            // The cast to long keeps the sum out of int range.
            Assert.True(read.GetAllAssetNames().Sum(n => (long)read.LoadRawTexture(n)!.Length) * 5 < DownloadBudget.Pack);
        }
        // Here the size of the file on disk is measured, and it must stay under a quarter of the
        // level limit.
        foreach (var level in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "StreamingAssets")))
            Assert.True(new FileInfo(level).Length * 4 < DownloadBudget.MaxLevelBytes, level);
    }
}
