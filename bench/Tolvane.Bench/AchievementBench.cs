using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Bench;

/// <summary>
/// The achievement store during play: one solve's five reports (12, 11, 4, 1, 3), each writing the enciphered
/// store; and the store's load with a merge of two new built-in achievements.
/// Goals: OneSolvesReports at most 60 ms (five synced writes: the disk sets it) and 1 MB; LoadAndMerge at most 15 ms and 1 MB.
/// </summary>
[MemoryDiagnoser]
public class AchievementBench
{
    private HeadlessHost host = null!;
    private string dir = null!;
    private UserDataManager store = null!;
    private string mergeSource = null!;
    private int level = 1;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tolvane-bench-").FullName;
        host = new HeadlessHost(new HostOptions { DataDir = dir });
        Log.ToStderr = false;
        var go = new GameObject("UserProfile");
        World.Current.Add(go);
        go.AddComponent<UserProfile>();
        var managers = new GameObject("UserDataManager");
        World.Current.Add(managers);
        store = managers.AddComponent<UserDataManager>();
        store.LoadAchievementStore();
        // a stored file without two of the built-in achievements, as after an update
        var doc = XMLParser.ParseXML("AchievementData.xml", XMLParser.FileLocation.PersistantResource, true)!;
        foreach (var e in doc.Root!.Elements("Achievement").Where(e => (string?)e.Attribute("id") is "7" or "13").ToList()) e.Remove();
        mergeSource = XMLParser.ToText(doc);
    }

    [Benchmark]
    public void OneSolvesReports()
    {
        store.UpdateAchievementsProgress(12, ++level, true);
        store.UpdateAchievementsProgress(11, 1, false);
        store.UpdateAchievementsProgress(4, 1, false);
        store.UpdateAchievementsProgress(1, 1, false);
        store.UpdateAchievementsProgress(3, 1, false);
    }

    [Benchmark]
    public int LoadAndMerge()
    {
        XMLParser.SaveXML(XDocument.Parse(mergeSource), "AchievementData.xml", true);
        store.LoadAchievementStore();
        return store.achDetails.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
