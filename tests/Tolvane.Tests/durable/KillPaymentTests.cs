using System.Text.Json.Nodes;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The real game in a child process, killed at every rename and unlink of a paying step (a level that fills the gift
/// bar and its gift, a customise unlock for coins, the first daily puzzle, the ad removal), then started again:
/// what the player holds is exactly the state before the step or after it, and every ".bak" is whole.
/// </summary>
public sealed class KillPaymentTests
{
    private const string Calls = KillRun.RenamesAndUnlinks;

    /// <summary>What the player holds, as the files say it after a restart.</summary>
    private sealed record Holding(int Level, int Coins, int Hint, int Swap, int DailyDone, string DailyMode,
        string Themes, string Chosen, bool AdsRemoved, bool GiftOwed);

    private static UserProfileData ReadRecord(string file) => XmlToClass.FromFileText<UserProfileData>(File.ReadAllText(file), out _);

    private static Holding StateOf(string dir)
    {
        var d = ReadRecord(Path.Combine(dir, "UserData.xml"));
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        string? Pref(string key) => (string?)prefs[key]?["v"];
        // the choices: every status key that holds "1"
        var chosen = string.Join(",", prefs.Where(p => p.Key.StartsWith("status", StringComparison.Ordinal) && Pref(p.Key) == "1").Select(p => p.Key).Order());
        var giftId = Pref("GiftBarGiftId");
        bool owed = Pref("BarFillNew") is "1" or "1.0" && giftId != null && !d._PaidRewardIds.Contains(giftId);
        return new Holding(d._LastUnlockLevel, d._TotalCoins, d._TotalHintPowerCount, d._TotalSwapPowerConunt, d._DailyChallangeCompleted,
            Pref("DailyPuzzleLastPlayedMode") ?? "Continue", string.Join(",", d._EnableTheme), chosen, Pref("removeAds") == "1", owed);
    }

    [Theory]
    [InlineData("prepare-gift", "step")]
    [InlineData("prepare-customise", "step-customise")]
    [InlineData("prepare-daily", "step-daily")]
    [InlineData("prepare-removeads", "step-removeads")]
    public void A_kill_at_any_rename_or_unlink_of_a_payment_leaves_the_state_before_or_after_it(string prepare, string step)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace")) Assert.Fail("strace is needed (test.sh installs it)");
        // the children encipher with the default key: read their records with it, whatever key an earlier test left here
        Tolvane.Engine.Settings.Current = new Tolvane.Engine.Settings();
        DataEncryptor.ResetKey();
        var root = Directory.CreateTempSubdirectory("tolvane-killpay-").FullName;
        var template = Path.Combine(root, "template");
        KillRun.Ok(prepare, template);

        var beforeDir = Path.Combine(root, "before");
        KillRun.CopyFolder(template, beforeDir);
        KillRun.Ok("restart", beforeDir);
        var before = StateOf(beforeDir);

        var afterDir = Path.Combine(root, "after");
        KillRun.CopyFolder(template, afterDir);
        var trace = Path.Combine(root, "trace");
        KillRun.Ok(step, afterDir, trace, Calls);
        int points = KillRun.Count(trace, Calls);
        KillRun.Ok("restart", afterDir);
        var after = StateOf(afterDir);
        Assert.True(after != before, $"the step changed nothing: {before}");
        Assert.False(after.GiftOwed, "a gift is owed after the step");
        switch (step)
        {
            case "step": Assert.True(after.Coins > before.Coins && after.Swap == before.Swap + 1 && after.Hint == before.Hint + 2, $"the level and its gift paid: {before} -> {after}"); break;
            case "step-customise": Assert.True(after.Coins == before.Coins - 500 && after.Themes.Split(',').Contains("2"), $"the theme was bought: {before} -> {after}"); break;
            case "step-daily": Assert.True(after.Coins == before.Coins + 22 && after.DailyMode == "Classic", $"the daily puzzle paid its 22 coins: {before} -> {after}"); break;
            case "step-removeads": Assert.True(after.Coins == before.Coins + 750 && after.AdsRemoved, $"the removal paid its bonus: {before} -> {after}"); break;
        }
        Assert.InRange(points, 3, 400);

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int missed = 0;
        Parallel.For(1, points + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, n =>
        {
            var dir = Path.Combine(root, "kill-" + n);
            KillRun.CopyFolder(template, dir);
            var killedTrace = Path.Combine(root, "trace-" + n);
            var killed = KillRun.Child(step, dir, killedTrace, Calls, KillRun.KillAt(Calls, n));
            if (killed.Code == 0)
            {
                // a run may make a write or two fewer than the measured one (a frame more or less before an advert's answer)
                if (KillRun.Count(killedTrace, Calls) < n) { Interlocked.Increment(ref missed); return; }
                failures.Add($"call {n}: the child was not killed");
                return;
            }
            if (KillRun.Child("restart", dir) is { Code: not 0 } failed) { failures.Add($"call {n}: the restart failed ({failed.Code}):\n{failed.Tail}"); return; }
            var state = StateOf(dir);
            if (state != before && state != after) failures.Add($"call {n}: {state} is neither {before} nor {after}");
            foreach (var bak in Directory.GetFiles(dir, "*.bak"))
            {
                try
                {
                    if (bak.EndsWith("UserData.xml.bak")) ReadRecord(bak);
                    else if (bak.EndsWith(".xml.bak")) System.Xml.Linq.XDocument.Parse(DataEncryptor.Decrypt(File.ReadAllText(bak)));
                    else if (JsonNode.Parse(File.ReadAllText(bak)) is not (JsonObject { Count: > 0 } or JsonArray { Count: > 0 })) failures.Add($"call {n}: {Path.GetFileName(bak)} is empty");
                }
                catch (Exception e) { failures.Add($"call {n}: {Path.GetFileName(bak)} is not whole ({e.Message})"); }
            }
        });
        Assert.True(failures.IsEmpty, $"{failures.Count} of {points} kill points:\n" + string.Join("\n", failures.OrderBy(f => f)));
        Assert.True(missed <= points / 4, $"{missed} of {points} kill points were never reached");
        Directory.Delete(root, true);
    }
}
