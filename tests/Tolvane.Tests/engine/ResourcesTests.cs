/*
 * Loads text by a path without its extension, relative to a temporary resources folder, and
 * expects null for paths that lead out of it. The folder setting is shared static state, so it is
 * put back even when the assertion fails.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

public class ResourcesTests
{
    [Theory]
    [InlineData("Locales/strings-EN", "hello")]
    [InlineData("../ResourcesOld/secret", null)]
    [InlineData("../outside", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("Locales/../Locales/strings-EN", "hello")]
    public void Text_resources_load_by_path_and_never_from_outside_the_folder(string path, string? expected)
    {
        var top = Directory.CreateTempSubdirectory("tolvane-res-").FullName;
        Directory.CreateDirectory(Path.Combine(top, "Resources", "Locales"));
        // This sibling's name starts with "Resources", so comparing bare path prefixes would take
        // it for the inside of the folder.
        Directory.CreateDirectory(Path.Combine(top, "ResourcesOld"));
        File.WriteAllText(Path.Combine(top, "Resources", "Locales", "strings-EN.xml"), "hello");
        File.WriteAllText(Path.Combine(top, "ResourcesOld", "secret.txt"), "secret");
        File.WriteAllText(Path.Combine(top, "outside.txt"), "outside");
        var saved = Application.resourcesPath;
        try
        {
            Application.resourcesPath = Path.Combine(top, "Resources");
            Assert.Equal(expected, Resources.LoadText(path));
        }
        finally { Application.resourcesPath = saved; }
    }
}
