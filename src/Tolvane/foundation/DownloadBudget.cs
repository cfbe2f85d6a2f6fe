using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// What a downloaded archive can need once unpacked, from what the content holds, and the room an unpacking must
/// leave on the disk. An archive that claims more, or grows past its budget while unpacking, is refused whole.
/// </summary>
public static class DownloadBudget
{
    private const long MiB = 1024 * 1024;

    /// <summary>A level zip covers one slot of the slot list (50 levels); a store pack covers 100.</summary>
    public const int LevelsPerSlot = 50;
    public const int LevelsPerPack = 100;

    /// <summary>One level's pictures: at most 7 pictures of about 30 KB are shipped (the largest level is under 200 KB).</summary>
    public const long MaxLevelBytes = 1 * MiB;
    /// <summary>One picture of a level.</summary>
    public const long MaxPictureBytes = 1 * MiB;
    /// <summary>One level or answer table of a pack (the shipped ones are under 10 KB).</summary>
    public const long MaxTableBytes = 1 * MiB;

    /// <summary>Room left free on the disk after an unpacking.</summary>
    public const long DiskMarginBytes = 64 * MiB;

    /// <summary>A zip of level folders (a slot, a daily version, an update's level zip).</summary>
    public static long LevelArchive => LevelsPerSlot * MaxLevelBytes;

    /// <summary>A store pack: its level and answer tables and its levels' pictures.</summary>
    public static long Pack => LevelsPerPack * MaxLevelBytes + 2 * MaxTableBytes;

    /// <summary>Free bytes on the disk holding a folder; a test of a nearly full disk sets it for its own flow only.</summary>
    public static Func<string, long> FreeBytes
    {
        get => freeBytes.Value ?? DefaultFreeBytes;
        set => freeBytes.Value = value;
    }

    private static readonly AsyncLocal<Func<string, long>?> freeBytes = new();

    public static long DefaultFreeBytes(string folder)
    {
        try
        {
            // the folder may not be made yet: the disk of its nearest existing parent
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (!dir.Exists && dir.Parent != null) dir = dir.Parent;
            return new DriveInfo(dir.FullName).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"Download : free space of {folder} unknown ({e.Message})");
            return long.MaxValue;
        }
    }

    /// <summary>
    /// True when unpacking <paramref name="bytes"/> into the folder fits the budget and leaves the margin free;
    /// otherwise false with one line naming the archive.
    /// </summary>
    public static bool Allows(string folder, long bytes, long budget, string what)
    {
        if (bytes > budget)
        {
            Log.Warn($"Download : {what} unpacks to {bytes / 1024} KiB, more than its content can need ({budget / 1024} KiB); refused");
            return false;
        }
        long free = FreeBytes(folder);
        if (free - bytes < DiskMarginBytes)
        {
            Log.Warn($"Download : {what} needs {bytes / 1024} KiB and would leave less than {DiskMarginBytes / MiB} MiB free on the disk ({free / 1024} KiB free); refused");
            return false;
        }
        return true;
    }
}
