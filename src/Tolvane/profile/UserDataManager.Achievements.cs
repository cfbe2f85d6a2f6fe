using System.Collections;
using System.Globalization;
using System.Xml.Linq;
using Tolvane.Engine;
using Tolvane.Engine.Storage;
using Tolvane.Foundation;

namespace Tolvane.Profile;

/// <summary>What the achievement store reaches outside the profile: the toast for a reached target.</summary>
public static class AchievementHooks
{
    /// <summary>Shows the toast for a target reached for the first time (and plays its sound).</summary>
    public static Action<Achievements, Ach_Target> Notify { get; set; } = Seams.Fallback<Action<Achievements, Ach_Target>>((_, _) => { });
}

/// <summary>
/// The achievement store: "AchievementData.xml" (enciphered) made from the built-in definitions, merged with new
/// ones after an update, and <see cref="achDetails"/>, the same achievements in the same order in memory.
/// Every change is saved at once.
/// </summary>
public sealed partial class UserDataManager
{
    public string Achievement_XML_Name = "AchievementData.xml";
    public const string AchievementTemplate = "DataFiles/AchievementData";
    public const string AchievementUpdatedKey = "AchievementDataUpdated";
    public const string HeldAchievementKind = "achievement";
    public XDocument? xdoc_achievementData;
    public List<Achievements> achDetails = new();
    public string nativeShareBannerImagesStoragePath = "";

    /// <summary>The store was loaded (0.5 s after the first frame); progress reported before is dropped.</summary>
    public bool AchievementsLoaded { get; private set; }
    // the caller writes the file itself (a collection writes the player record first)
    private bool holdAchievementSave;

    protected override void Start()
    {
        base.Start();
        Invoke(nameof(LoadAchievementStore), 0.5f);
    }

    private static bool MultiplayerEnabled => PlayerPrefs.GetInt("is_multiplayer_enabled", 1) != 0;
    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
    private static float F(XElement e, string name) => Constants.FloatParseHandle((string?)e.Attribute(name) ?? "0");
    private static int I(XElement e, string name) =>
        int.TryParse((string?)e.Attribute(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    private static bool B(XElement e, string name) => string.Equals((string?)e.Attribute(name), "true", StringComparison.OrdinalIgnoreCase);
    private static string Flag(bool v) => v ? "True" : "False";

    private XDocument? Template() => XMLParser.ParseXML(AchievementTemplate, XMLParser.FileLocation.ApplicationResource, false);

    /// <summary>Loads the store, merges new built-in achievements into it and builds <see cref="achDetails"/>.</summary>
    public void LoadAchievementStore()
    {
        XDocument? doc = null;
        if (XMLParser.FileExists(Achievement_XML_Name, XMLParser.FileLocation.PersistantResource))
            doc = XMLParser.ParseXML(Achievement_XML_Name, XMLParser.FileLocation.PersistantResource, true);
        var template = Template();
        if (doc?.Root == null)
        {
            if (template?.Root == null) { Log.Error("UserDataManager : " + AchievementTemplate + " is missing; no achievements"); return; }
            PlayerPrefs.SetInt(AchievementUpdatedKey, 3);
            XMLParser.SaveXML(template, Achievement_XML_Name, true);
            doc = XMLParser.ParseXML(Achievement_XML_Name, XMLParser.FileLocation.PersistantResource, true) ?? template;
        }
        else if (template?.Root != null) MergeTemplate(doc, template);
        xdoc_achievementData = doc;
        BuildAchDetails();
        AchievementsLoaded = true;
        // a collection whose player record was written but whose store write was cut short
        if (UserProfile.HasInstance) RestoreStars(UserProfile.Instance.Data._CompletedAchievementIds, onlyAhead: true);
    }

    /// <summary>New built-in achievements join the file at its top; the progress of the others stays.</summary>
    private static void MergeTemplate(XDocument doc, XDocument template)
    {
        var root = doc.Root!;
        var stored = root.Elements("Achievement").Select(e => (string?)e.Attribute("id")).ToHashSet();
        var missing = template.Root!.Elements("Achievement").Where(e => !stored.Contains((string?)e.Attribute("id"))).ToList();
        if (PlayerPrefs.GetInt(AchievementUpdatedKey, 0) == 3 && missing.Count == 0) return;
        PlayerPrefs.SetInt(AchievementUpdatedKey, 3);
        foreach (var e in missing) root.AddFirst(new XElement(e));
        if (!MultiplayerEnabled)
            foreach (var e in root.Elements("Achievement").Where(e => (string?)e.Attribute("id") == "5").ToList()) e.Remove();
        if (missing.Count > 0) Log.Info($"UserDataManager : {missing.Count} new achievements added to the store");
        XMLParser.SaveXML(doc, "AchievementData.xml", true);
    }

    private void BuildAchDetails()
    {
        achDetails = new List<Achievements>();
        foreach (var e in xdoc_achievementData!.Root!.Elements("Achievement"))
        {
            var targets = new List<Ach_Target>();
            foreach (var t in e.Elements("target"))
            {
                var type = Enum.GetNames<GameDataType>().Contains((string?)t.Attribute("rewardType"))
                    ? Enum.Parse<GameDataType>((string)t.Attribute("rewardType")!) : GameDataType.Coin;
                bool daily = t.Attribute("subTotalScore") != null;
                targets.Add(new Ach_Target(I(t, "id"), B(t, "targetCompleted"), B(t, "rewardCollected"),
                    new List<RewardData> { new(type, I(t, "rewardValue")) }, (string?)t.Attribute("desc") ?? "",
                    F(t, "totalScore"), F(t, "currentScore"), daily ? F(t, "subTotalScore") : 0, daily ? F(t, "subCurrentScore") : 0));
            }
            var id = (string?)e.Attribute("id") ?? "";
            bool show = B(e, "isShow");
            if (id == "2") { show = false; Log.Error("inside False---"); }
            if ((id == "5" || id == "8") && !MultiplayerEnabled) show = false;
            if (id == "9") show = true;
            achDetails.Add(new Achievements(id, (string?)e.Attribute("title") ?? "", I(e, "star"), B(e, "completed"), I(e, "targetCount"),
                show, targets, e.Attribute("toDayDone") != null && B(e, "toDayDone")));
        }
    }

    private XElement? TargetElement(XElement achievement, int id) =>
        achievement.Elements("target").FirstOrDefault(t => I(t, "id") == id);

    private void SaveAchievements()
    {
        if (xdoc_achievementData != null && !holdAchievementSave) XMLParser.SaveXML(xdoc_achievementData, Achievement_XML_Name, true);
    }

    /// <summary>
    /// Progress of achievement <paramref name="id"/>: an amount to add, or with <paramref name="ResetValue"/> the new
    /// amount; -1 clears unfinished progress. Dropped before the store is loaded and for a hidden or completed one.
    /// </summary>
    public void UpdateAchievementsProgress(int id, float value, bool ResetValue)
    {
        if (!AchievementsLoaded || xdoc_achievementData?.Root is not { } root) return;
        var elements = root.Elements("Achievement").ToList();
        var key = id.ToString(CultureInfo.InvariantCulture);
        int index = elements.FindIndex(e => (string?)e.Attribute("id") == key && !B(e, "completed") && B(e, "isShow"));
        if (index < 0 || index >= achDetails.Count) return;
        var element = elements[index];
        var a = achDetails[index];
        if (a.Current is not { } t) return;

        if (a.star <= 2 && t.IsDaily)
        {
            if (a.toDayDone) return;
            if (value == -1 || ResetValue)
            {
                if (t.subCurrentScore < t.subTotalScore)
                {
                    t.subCurrentScore = value == -1 ? 0 : value;
                    t.currentScore = 0;
                }
                else if (t.currentScore < t.totalScore) t.currentScore = 0;
            }
            else
            {
                t.subCurrentScore += value;
                if (t.subCurrentScore >= t.subTotalScore)
                {
                    a.toDayDone = true;
                    t.currentScore += 1;
                    t.subCurrentScore = 0;
                }
            }
        }
        else if (value == -1) { if (t.currentScore < t.totalScore) t.currentScore = 0; }
        else if (ResetValue) { if (t.currentScore < t.totalScore) t.currentScore = value; }
        else t.currentScore += value;

        if (t.currentScore >= t.totalScore)
        {
            t.currentScore = t.totalScore;
            a.toDayDone = true;
            if (!t.targetCompleted) AchievementHooks.Notify(a, t);
            t.targetCompleted = true;
        }

        if (a.toDayDone && element.Attribute("toDayDone") != null) element.SetAttributeValue("toDayDone", "True");
        if (TargetElement(element, a.star + 1) is { } te)
        {
            te.SetAttributeValue("currentScore", Num(t.currentScore));
            if (te.Attribute("subCurrentScore") != null) te.SetAttributeValue("subCurrentScore", Num(t.subCurrentScore));
            te.SetAttributeValue("targetCompleted", Flag(t.targetCompleted));
        }
        SaveAchievements();
    }

    /// <summary>Collects the current star of achievement <paramref name="id"/> (its target already marked collected).</summary>
    public void UpdateAchievementsData(int id)
    {
        var key = id.ToString(CultureInfo.InvariantCulture);
        var elements = xdoc_achievementData?.Root?.Elements("Achievement").ToList() ?? new List<XElement>();
        int index = elements.FindIndex(e => (string?)e.Attribute("id") == key);
        if (index < 0 || index >= achDetails.Count) { SaveAchievements(); return; }
        var element = elements[index];
        var a = achDetails[index];
        if (element.Attribute("toDayDone") != null) element.SetAttributeValue("toDayDone", a.toDayDone ? "true" : "false");
        if (a.Current is { } t && TargetElement(element, a.star + 1) is { } te)
        {
            te.SetAttributeValue("rewardCollected", Flag(t.rewardCollected));
            te.SetAttributeValue("targetCompleted", Flag(t.targetCompleted));
        }
        a.star++;
        element.SetAttributeValue("star", a.star.ToString(CultureInfo.InvariantCulture));
        bool done = a.star == a.targetCount;
        if (done)
        {
            a.completed = true;
            element.SetAttributeValue("completed", "True");
        }
        if (UserProfile.HasInstance)
            UserProfile.Instance.Data.setCompletedAchievementID($"{key}_{a.star}_{(done ? 1 : 0)}", false);
        SaveAchievements();
    }

    /// <summary>
    /// The achievement screen's collect: marks the current target collected, holds its coins and records the star
    /// in one write of the player record, then writes the store. Returns the held reward's id (paid by the popup).
    /// </summary>
    public string? CollectAchievement(Achievements a)
    {
        if (a.Current is not { } t || t.rewardCollected || a.completed) return null;
        t.rewardCollected = true;
        a.toDayDone = false;
        string? held = null;
        holdAchievementSave = true;
        try
        {
            using (UserProfileData.OneWrite())
            {
                if (t.Reward > 0) held = Rewards.Hold(HeldAchievementKind, new HeldReward { Coins = t.Reward });
                UpdateAchievementsData(int.TryParse(a.id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1);
            }
        }
        finally { holdAchievementSave = false; }
        SaveAchievements();
        return held;
    }

    /// <summary>How many listed achievements have a reached target waiting to be collected (the menu's badge).</summary>
    public int PendingAchievementRewards() => achDetails.Count(a => a.isShow && a.RewardWaiting);

    partial void OnAchievementsFromServer(string completedAchievementIds) => RestoreStars(completedAchievementIds, onlyAhead: false);

    /// <summary>
    /// Restores stars from a collected-stars text ("id_star_mark;..."); a later entry for an id overrides an earlier
    /// one. An entry naming no achievement or without a whole star count in range is skipped.
    /// </summary>
    private void RestoreStars(string? text, bool onlyAhead)
    {
        if (!onlyAhead) Log.Info("CompletedAchievementIds :: " + text);
        if (string.IsNullOrEmpty(text) || text == "NA" || xdoc_achievementData?.Root is not { } root) return;
        var elements = root.Elements("Achievement").ToList();
        bool changed = false;
        foreach (var entry in text.Split(';'))
        {
            var parts = entry.Split('_');
            if (parts.Length < 2) continue;
            int index = achDetails.FindIndex(a => a.id == parts[0]);
            if (index < 0 || index >= elements.Count) continue;
            var a = achDetails[index];
            if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var star) || star > a.targetCount || star > a.target.Count)
            {
                Log.Warn($"UserDataManager : collected star entry '{entry}' is not a star of achievement {parts[0]}; skipped");
                continue;
            }
            if (onlyAhead && star <= a.star) continue;
            var element = elements[index];
            a.star = star;
            if (star == a.targetCount) a.completed = true;
            for (int i = 0; i < star; i++)
            {
                var t = a.target[i];
                t.targetCompleted = t.rewardCollected = true;
                t.currentScore = t.totalScore;
                if (TargetElement(element, i + 1) is { } te)
                {
                    te.SetAttributeValue("targetCompleted", "True");
                    te.SetAttributeValue("rewardCollected", "True");
                    te.SetAttributeValue("currentScore", Num(t.currentScore));
                }
            }
            element.SetAttributeValue("star", star.ToString(CultureInfo.InvariantCulture));
            element.SetAttributeValue("completed", Flag(a.completed));
            changed = true;
        }
        if (changed || !onlyAhead) SaveAchievements();
    }

    partial void OnDailyAchievementReset() => StartCoroutine(DailyAchievementReset(), "setDailyAchievementReset");

    private IEnumerator DailyAchievementReset()
    {
        while (!AchievementsLoaded) yield return null;
        var elements = xdoc_achievementData!.Root!.Elements("Achievement").ToList();
        for (int i = 0; i < achDetails.Count && i < elements.Count; i++)
        {
            var a = achDetails[i];
            if (a.star > 2 || a.Current is not { IsDaily: true } t) continue;
            if (!a.toDayDone)
            {
                t.subCurrentScore = 0;
                t.currentScore = 0;
                if (TargetElement(elements[i], a.star + 1) is { } te)
                {
                    te.SetAttributeValue("subCurrentScore", "0");
                    te.SetAttributeValue("currentScore", "0");
                }
            }
            else
            {
                a.toDayDone = false;
                elements[i].SetAttributeValue("toDayDone", "False");
            }
        }
        SaveAchievements();
    }

    /// <summary>Starts the store again from the built-in definitions; the list is built again at the next start.</summary>
    public void DeleteAchievementData()
    {
        var template = Template();
        if (template == null) return;
        XMLParser.SaveXML(template, Achievement_XML_Name, true);
        xdoc_achievementData = template;
        achDetails = new List<Achievements>();
        AchievementsLoaded = false;
    }

    /// <summary>The downloaded share banners, decoded.</summary>
    public List<ShareBanner> nativeShareBannerImages = new();

    /// <summary>
    /// Decodes every file of the banner folder (stored with its bytes in reverse order); a file too large or not a
    /// picture is skipped with a log line.
    /// </summary>
    public void GetNativeShareBannerImagesFromStorePath()
    {
        nativeShareBannerImages = new List<ShareBanner>();
        if (string.IsNullOrEmpty(nativeShareBannerImagesStoragePath) || !Directory.Exists(nativeShareBannerImagesStoragePath)) return;
        foreach (var file in Directory.GetFiles(nativeShareBannerImagesStoragePath))
        {
            var name = Path.GetFileName(file);
            byte[] bytes;
            try { bytes = Tolvane.Engine.Storage.AtomicFile.ReadAllBytesCapped(file, MaxBannerBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn($"UserDataManager : share banner {name} skipped: {e.Message}"); continue; }
            Array.Reverse(bytes);
            if (Tolvane.Engine.Rendering.PngReader.Decode(bytes, 2048) is { } p) nativeShareBannerImages.Add(new ShareBanner(name, p.width, p.height, p.rgba));
            else Log.Warn($"UserDataManager : share banner {name} is not a picture we can read; skipped");
        }
    }

    public const long MaxBannerBytes = 8 * 1024 * 1024;

    /// <summary>The folder of downloaded share banners ("NativeShareBanners" in the data folder).</summary>
    public void CreatePathForNativeShareImagesDownload()
    {
        nativeShareBannerImagesStoragePath = Path.Combine(UserProfile.PersistentPath, "NativeShareBanners");
        Directory.CreateDirectory(nativeShareBannerImagesStoragePath);
    }
}
