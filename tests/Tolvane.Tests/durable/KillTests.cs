using System.Diagnostics;
using System.Text.Json.Nodes;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The real game in a child process, killed at each file rename of a level's completion and of a gift, then
/// started again: what the player holds is exactly the state before the step or after it, and every ".bak" is whole.
/// </summary>
public sealed class KillTests
{
    private static readonly string Child = Path.Combine(AppContext.BaseDirectory, "Tolvane.Tests.dll");
    private const string Renames = "rename,renameat,renameat2";

    private static int RunChild(string step, string dir, string? strace = null)
    {
        var psi = strace == null ? new ProcessStartInfo("dotnet") : new ProcessStartInfo("strace");
        if (strace != null)
            foreach (var a in new[] { "-f", "-qq", "-e", "trace=" + Renames, "-o", strace.Split('|')[0] })
                psi.ArgumentList.Add(a);
        if (strace?.Split('|') is [_, var inject]) { psi.ArgumentList.Add("-e"); psi.ArgumentList.Add(inject); }
        if (strace != null) psi.ArgumentList.Add("dotnet");
        foreach (var a in new[] { Child, "kill-child", step, dir }) psi.ArgumentList.Add(a);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"child {step} hangs"); }
        return p.ExitCode;
    }

    private sealed record Held(int Level, int Display, int Coins, int Hint, int Swap, int Delete, int Speak);

    private static UserProfileData ReadRecord(string file) =>
        XmlToClass.FromFileText<UserProfileData>(File.ReadAllText(file), out _);

    private static Held StateOf(string dir)
    {
        var d = ReadRecord(Path.Combine(dir, "UserData.xml"));
        return new Held(d._LastUnlockLevel, d._DisplayLastUnlockLevel, d._TotalCoins, d._TotalHintPowerCount,
            d._TotalSwapPowerConunt, d._TotalDeletePowerCount, d._TotalSpeakPowerCount);
    }

    private static bool BarHoldsUnpaidGift(string dir)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        var id = (string?)prefs["GiftBarGiftId"]?["v"];
        return (string?)prefs["BarFillNew"]?["v"] is "1" or "1.0" && id != null
            && !ReadRecord(Path.Combine(dir, "UserData.xml"))._PaidRewardIds.Contains(id);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Theory]
    [InlineData("prepare-level")]
    [InlineData("prepare-gift")]
    public void A_kill_at_any_rename_of_the_step_leaves_the_state_before_or_after_it(string prepare)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace")) Assert.Fail("strace is needed (test.sh installs it)");
        // the children encipher with the default key: read their records with it, whatever key an earlier test left here
        Tolvane.Engine.Settings.Current = new Tolvane.Engine.Settings();
        DataEncryptor.ResetKey();
        var root = Directory.CreateTempSubdirectory("tolvane-kill-").FullName;
        var template = Path.Combine(root, "template");
        Assert.Equal(0, RunChild(prepare, template));

        var beforeDir = Path.Combine(root, "before");
        CopyFolder(template, beforeDir);
        Assert.Equal(0, RunChild("restart", beforeDir));
        var before = StateOf(beforeDir);

        var afterDir = Path.Combine(root, "after");
        CopyFolder(template, afterDir);
        var trace = Path.Combine(root, "trace");
        Assert.Equal(0, RunChild("step", afterDir, trace));
        int renames = File.ReadAllLines(trace).Count(l => l.Contains("rename"));
        Assert.Equal(0, RunChild("restart", afterDir));
        var after = StateOf(afterDir);
        Assert.True(after.Level == before.Level + 1 && after.Coins > before.Coins, $"the step did something: {before} -> {after}");
        if (prepare == "prepare-gift") Assert.True(after.Hint > before.Hint || after.Swap > before.Swap, "the gift paid powers");
        Assert.InRange(renames, 6, 200);

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, renames + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, n =>
        {
            var dir = Path.Combine(root, "kill-" + n);
            CopyFolder(template, dir);
            int code = RunChild("step", dir, Path.Combine(root, "trace-" + n) + "|inject=" + Renames + ":signal=SIGKILL:when=" + n);
            if (code == 0) { failures.Add($"rename {n}: the child was not killed"); return; }
            if (RunChild("restart", dir) != 0) { failures.Add($"rename {n}: the restart failed"); return; }
            var state = StateOf(dir);
            // killed between the level's payment and its gift: the gift is still owed, kept by the full bar
            var giftOwed = prepare == "prepare-gift" && BarHoldsUnpaidGift(dir)
                && state == after with { Coins = after.Coins - 75, Swap = after.Swap - 1, Hint = after.Hint - 2 };
            if (state != before && state != after && !giftOwed) failures.Add($"rename {n}: {state} is neither {before} nor {after}");
            // every copy is whole
            foreach (var bak in Directory.GetFiles(dir, "*.bak"))
            {
                try
                {
                    if (bak.EndsWith("UserData.xml.bak")) ReadRecord(bak);
                    else if (bak.EndsWith(".xml.bak")) System.Xml.Linq.XDocument.Parse(Tolvane.Foundation.DataEncryptor.Decrypt(File.ReadAllText(bak)));
                    else if (JsonNode.Parse(File.ReadAllText(bak)) is not JsonObject { Count: > 0 }) failures.Add($"rename {n}: {Path.GetFileName(bak)} is empty");
                }
                catch (Exception e) { failures.Add($"rename {n}: {Path.GetFileName(bak)} is not whole ({e.Message})"); }
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
        Directory.Delete(root, true);
    }
}
