namespace Tolvane.Tests.Desktop;

/// <summary>Folders the desktop tests write to.</summary>
public static class TestPaths
{
    /// <summary>The repository root: the first folder above the test binaries that holds Tolvane.slnx.</summary>
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tolvane.slnx"))) return dir.FullName;
            throw new InvalidOperationException($"no Tolvane.slnx above {AppContext.BaseDirectory}");
        }
    }

    public static string Screen(string fileName)
    {
        var dir = Path.Combine(RepoRoot, "artifacts", "screens");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, fileName);
    }

    public static string TempDir() => Directory.CreateTempSubdirectory("tolvane-test-").FullName;
}
