/*
 * Measures one step of play, then breaks it at each rename. A prepared template is copied and
 * restarted to get the state before, and copied, played under strace and restarted to get the
 * state after and the number of renames. Each kill run then plays the step on its own copy, dies
 * at the n-th rename, and is restarted before StateOf, BarHoldsUnpaidGift and the .bak checks read
 * its files.
 */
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
    private const string Renames = "rename,renameat,renameat2";

    /// <summary>
    /// The strace argument packs two values as "tracefile|injection". With exactly two parts the
    /// second is the injection; with no bar there is only a trace, and null runs the child without
    /// strace. The path itself must therefore contain no bar.
    /// </summary>
    private static int RunChild(string step, string dir, string? strace = null) =>
        KillRun.Child(step, dir, strace?.Split('|')[0], Renames, strace?.Split('|') is [_, var inject] ? inject : null).Code;

    /// <summary>
    /// Being a record, it compares by value, so one != covers all the counts at once.
    /// </summary>
    private sealed record Held(int Level, int Display, int Coins, int Hint, int Swap, int Delete, int Speak);

    private static UserProfileData ReadRecord(string file) =>
        XmlToClass.FromFileText<UserProfileData>(File.ReadAllText(file), out _);

    private static Held StateOf(string dir)
    {
        var d = ReadRecord(Path.Combine(dir, "UserData.xml"));
        return new Held(d._LastUnlockLevel, d._DisplayLastUnlockLevel, d._TotalCoins, d._TotalHintPowerCount,
            d._TotalSwapPowerConunt, d._TotalDeletePowerCount, d._TotalSpeakPowerCount);
    }

    /// <summary>
    /// A gift is owed when the bar is full, a gift id is stored and the profile's paid ids lack it.
    /// A missing preference reads as null and so means nothing is owed.
    /// </summary>
    private static bool BarHoldsUnpaidGift(string dir)
    {
        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!.AsObject();
        var id = (string?)prefs["GiftBarGiftId"]?["v"];
        return (string?)prefs["BarFillNew"]?["v"] is "1" or "1.0" && id != null
            && !ReadRecord(Path.Combine(dir, "UserData.xml"))._PaidRewardIds.Contains(id);
    }

    /// <summary>
    /// Copies only the files directly in the folder, not subfolders, and fails if a target file
    /// already exists.
    /// </summary>
    private static void CopyFolder(string from, string to) => KillRun.CopyFolder(from, to);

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
        KillRun.Ok(prepare, template);

        // The state before is read after a restart, because the killed copies are restarted too
        // and a start may itself change the files.
        var beforeDir = Path.Combine(root, "before");
        CopyFolder(template, beforeDir);
        KillRun.Ok("restart", beforeDir);
        var before = StateOf(beforeDir);

        var afterDir = Path.Combine(root, "after");
        CopyFolder(template, afterDir);
        var trace = Path.Combine(root, "trace");
        KillRun.Ok("step", afterDir, trace);
        // The count sets the kill points: 12 matching lines would give runs n = 1 to 12, as the
        // loop's upper bound is exclusive.
        int renames = File.ReadAllLines(trace).Count(l => l.Contains("rename"));
        KillRun.Ok("restart", afterDir);
        var after = StateOf(afterDir);
        Assert.True(after.Level == before.Level + 1 && after.Coins > before.Coins, $"the step did something: {before} -> {after}");
        // The prepared gift holds one swap and two hint powers, so a rise in either shows that it
        // was paid.
        if (prepare == "prepare-gift") Assert.True(after.Hint > before.Hint || after.Swap > before.Swap, "the gift paid powers");
        // With a count of zero the loop below would run nothing and the test would pass empty.
        Assert.InRange(renames, 6, 200);

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Uses half the processors but at least two: 16 give 8 runs at a time. Each run has its
        // own folder and trace, and failures are gathered in a thread-safe bag.
        Parallel.For(1, renames + 1, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, n =>
        {
            var dir = Path.Combine(root, "kill-" + n);
            CopyFolder(template, dir);
            int code = RunChild("step", dir, Path.Combine(root, "trace-" + n) + "|inject=" + Renames + ":signal=SIGKILL:when=" + n);
            // A child that exits normally never met its kill, so the point counts as a failure,
            // not as a pass.
            if (code == 0) { failures.Add($"rename {n}: the child was not killed"); return; }
            if (KillRun.Child("restart", dir) is { Code: not 0 } failed) { failures.Add($"rename {n}: the restart failed ({failed.Code}):\n{failed.Tail}"); return; }
            var state = StateOf(dir);
            if (state != before && state != after) failures.Add($"rename {n}: {state} is neither {before} nor {after}");
            // killed while the gift was paid: the restart paid it, whole
            if (BarHoldsUnpaidGift(dir)) failures.Add($"rename {n}: the full bar still owes its gift after the restart");
            // every copy is whole
            foreach (var bak in Directory.GetFiles(dir, "*.bak"))
            {
                // Each kind of copy is parsed in its own format. An exception becomes a failure
                // naming the file, so it does not end the loop and hide other kill points.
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
        // Runs only after success; a failed test keeps its folders.
        Directory.Delete(root, true);
    }
}
