/*
 * Checks that an erasure cut short at any recorded call is completed by the next start. One child
 * process prepares a data folder with marked files and an erasure date that has passed; a second
 * erases a copy of it under strace, whose trace lists the removals and renames. For each of those
 * calls a fresh copy is erased with SIGKILL injected at that call, started again without strace,
 * and inspected by Faults. The copies come from one template and share one outside folder through
 * a link.
 */
using System.Diagnostics;
using Tolvane.Foundation;
using Tolvane.Profile;

namespace Tolvane.Tests.Durable;

/// <summary>
/// The data erasure at start, killed at each file removal and rename it makes: the next start finishes it, so no
/// personal file survives, and nothing the game did not write (a foreign file, a folder behind a link) is touched.
/// </summary>
public sealed class EraseKillTests
{
    /// <summary>
    /// The test assembly doubles as the child program: KillChild.Main passes steps that begin with
    /// "erase-" on to EraseKillChild.
    /// </summary>
    private static readonly string Child = Path.Combine(AppContext.BaseDirectory, "Tolvane.Tests.dll");
    /// <summary>
    /// Each name is counted and injected by itself, so a kill point is a pair such as the third
    /// unlink, not a position in the whole trace.
    /// </summary>
    private static readonly string[] Calls = { "unlink", "unlinkat", "rmdir", "rename", "renameat", "renameat2" };

    /// <summary>
    /// Runs dotnet directly, or strace with dotnet as the traced command when a trace file is
    /// given; inject has an effect only together with trace. Returns the exit code and at most the
    /// last 2000 characters of stderr.
    /// </summary>
    private static (int code, string errors) RunChild(string step, string dir, string? trace = null, string? inject = null)
    {
        var psi = new ProcessStartInfo(trace == null ? "dotnet" : "strace") { RedirectStandardError = true, RedirectStandardOutput = true };
        if (trace != null)
        {
            foreach (var a in new[] { "-f", "-qq", "-e", "trace=" + string.Join(',', Calls), "-o", trace }) psi.ArgumentList.Add(a);
            if (inject != null) { psi.ArgumentList.Add("-e"); psi.ArgumentList.Add(inject); }
            psi.ArgumentList.Add("dotnet");
        }
        foreach (var a in new[] { Child, "kill-child", step, dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained during the wait: a child that fills an unread pipe would block
        // and look like a hang.
        p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        // Killing the whole process tree also ends the dotnet process running under strace.
        if (!p.WaitForExit(90_000)) { p.Kill(true); throw new TimeoutException($"child {step} hangs"); }
        var text = errors.Result;
        return (p.ExitCode, text.Length > 2000 ? text[^2000..] : text);
    }

    /// <summary>Copies a folder tree; links are copied as links.</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var target = Path.Combine(to, Path.GetFileName(entry));
            var info = new FileInfo(entry);
            // The link test precedes the folder test, so a link to a folder is recreated and not
            // descended into.
            if (info.LinkTarget != null) File.CreateSymbolicLink(target, info.LinkTarget);
            else if (info.Attributes.HasFlag(FileAttributes.Directory)) CopyTree(entry, target);
            else File.Copy(entry, target);
        }
    }

    /// <summary>What is wrong with a data folder after the erasure and a start; empty when it is clean.</summary>
    private static IEnumerable<string> Faults(string dir, string outside)
    {
        if (File.ReadAllText(Path.Combine(dir, "notes.txt")) != "mine") yield return "a foreign file changed";
        if (File.ReadAllText(Path.Combine(outside, "keep.txt")) != "mine") yield return "the folder behind a link changed";
        if (new FileInfo(Path.Combine(dir, "elsewhere")).LinkTarget != outside) yield return "a link out of the folder was removed";
        // Setting AttributesToSkip replaces the default, which leaves out hidden files, so those
        // are searched too; links are skipped, which keeps the search inside dir.
        foreach (var f in Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint }))
            if (File.ReadAllText(f).Contains(EraseKillChild.Marker)) yield return Path.GetRelativePath(dir, f) + " survived";
        var profile = Path.Combine(dir, "UserData.xml");
        // A missing profile is accepted; one that exists must stand at level 1.
        if (File.Exists(profile) && XmlToClass.FromFileText<UserProfileData>(File.ReadAllText(profile), out _)._LastUnlockLevel != 1)
            yield return "the profile is not a new player's";
    }

    [Fact]
    public void A_kill_at_any_removal_or_rename_of_the_erasure_is_finished_by_the_next_start()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace")) Assert.Fail("strace is needed (test.sh installs it)");
        // Faults decodes the children's profile in this process, so settings and key go back to
        // the defaults the children use.
        Tolvane.Engine.Settings.Current = new Tolvane.Engine.Settings();
        DataEncryptor.ResetKey();
        var root = Directory.CreateTempSubdirectory("tolvane-erase-kill-").FullName;
        var template = Path.Combine(root, "template");
        var prepared = RunChild("erase-prepare", template);
        Assert.True(prepared.code == 0, "prepare: " + prepared.errors);
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        File.WriteAllText(Path.Combine(template, "notes.txt"), "mine");
        File.CreateSymbolicLink(Path.Combine(template, "elsewhere"), outside);
        // Without a marker in the template, the later search for survivors would pass without
        // proving anything.
        Assert.Contains(Directory.GetFiles(template, "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains(EraseKillChild.Marker));

        var whole = Path.Combine(root, "whole");
        CopyTree(template, whole);
        var trace = Path.Combine(root, "trace");
        var erased = RunChild("erase-restart", whole, trace);
        Assert.True(erased.code == 0, "erasure: " + erased.errors);
        Assert.Empty(Faults(whole, outside));
        var lines = File.ReadAllLines(trace);
        // With several processes or threads strace puts an id before the call, otherwise the line
        // starts with it; both shapes count. Three unlink lines give the points (unlink, 1),
        // (unlink, 2) and (unlink, 3).
        var points = Calls.SelectMany(c => Enumerable.Range(1, lines.Count(l => l.Contains(" " + c + "(") || l.StartsWith(c + "(")))
            .Select(n => (call: c, n))).ToList();
        // The lower bound stops an empty or unreadable trace from passing with no kill points; the
        // upper one limits how many children are run.
        Assert.InRange(points.Count(p => p.call is "unlink" or "unlinkat" or "rmdir"), 10, 2000);

        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(points, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, point =>
        {
            var dir = Path.Combine(root, $"kill-{point.call}-{point.n}");
            CopyTree(template, dir);
            var killed = RunChild("erase-restart", dir, dir + ".trace", $"inject={point.call}:signal=SIGKILL:when={point.n}");
            // Exit code 0 means the child ran to its end, so the injected call was never reached
            // and this point tested nothing.
            if (killed.code == 0) { failures.Add($"{point.call} {point.n}: the child was not killed"); return; }
            var again = RunChild("erase-restart", dir);
            if (again.code != 0) { failures.Add($"{point.call} {point.n}: the restart failed: {again.errors}"); return; }
            foreach (var fault in Faults(dir, outside)) failures.Add($"{point.call} {point.n}: {fault}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
        // Reached only when all assertions hold, so a failed run leaves its folders and traces for
        // inspection.
        Directory.Delete(root, true);
    }
}
