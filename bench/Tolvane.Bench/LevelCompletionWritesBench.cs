using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Engine.Storage;
using Tolvane.Profile;

namespace Tolvane.Bench;

/// <summary>
/// Every file write of one level's completion: the player record with the unlock, the display number and the held
/// coins (one write), the preferences of the frame, the result screen's payment, and the gift bar's preferences.
/// Each write goes through a synced temporary file and a rename, with the ".bak" copy renamed into place first.
/// Goal: CompleteOneLevel at most 30 ms (synced writes: the disk sets it) and 512 KB.
/// </summary>
[MemoryDiagnoser]
public class LevelCompletionWritesBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        // the profile object, as the main scene holds it
        var go = new GameObject("UserProfile");
        World.Current.Add(go);
        go.AddComponent<UserProfile>();
        level = UserProfile.Instance.GetLastUnlockedLevel();
        for (int i = 0; i < 40; i++) PlayerPrefs.SetInt("bench_key_" + i, i);
        PlayerPrefs.Save();
    }

    [Benchmark]
    public int CompleteOneLevel()
    {
        var profile = UserProfile.Instance;
        using (UserProfileData.OneWrite())
        {
            PendingLevelCoins.Hold(5, level);
            profile.SetLastUnlockedLevel(level + 1);
            profile.SetDisplaLevelNumber(profile.GetDisplayUnlockedLevel() + 1);
        }
        PlayerPrefs.SetInt("IsComboFirstLevelPlay", level);
        PlayerPrefs.Save();
        PendingLevelCoins.Pay(5);
        PlayerPrefs.SetString("BarFillNew", (level % 5 / 5f).ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt("BarFillLevel", level);
        PlayerPrefs.Save();
        return ++level;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
