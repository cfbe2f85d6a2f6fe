/*
 * Sets up a headless game for the localization tests and puts process-wide state back afterwards.
 * The constructor overrides the resources path and device language, clears the locale classes'
 * statics and only then starts the host on a data folder; Dispose stops the host, restores both
 * settings and clears the statics again. Resources and Standard write temporary resource folders
 * whose path is passed to the constructor. As this state is static, one fixture must be disposed
 * before the next is built.
 */
using System.Text;
using Tolvane.Engine;
using Tolvane.Engine.Hosting;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation.Localization;

/// <summary>A headless game with a fresh data folder, a chosen device language and, optionally, its own resources.</summary>
internal sealed class LocaleFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    /// <summary>
    /// Field initializers run before the constructor body, so these two hold the values from before
    /// the override.
    /// </summary>
    private readonly string oldResources = Application.resourcesPath;
    private readonly string oldLanguage = Application.systemLanguage;

    public LocaleFixture(string deviceLanguage = "English (United States)", string? resources = null, string? dataDir = null)
    {
        if (resources != null) Application.resourcesPath = resources;
        Application.systemLanguage = deviceLanguage;
        ResetStatics();
        // Passing the DataDir of an earlier fixture imitates a second launch with the preferences
        // it saved; Dispose leaves the folder in place for this.
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("tolvane-locale-").FullName;
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir });
    }

    /// <summary>
    /// Needs the host's world. A language is already loaded on return, without a frame having run.
    /// </summary>
    public LocaleManager StartManager()
    {
        var go = new GameObject("LocaleManager") { Components = { new LocaleManager() } };
        World.Current.Add(go);
        return go.GetComponent<LocaleManager>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        Application.resourcesPath = oldResources;
        Application.systemLanguage = oldLanguage;
        ResetStatics();
    }

    private static void ResetStatics()
    {
        LocaleManager.ResetForTests();
        LanguageScreenHooks.ResetForTests();
        LocaleManager_Wimbrel.ResetForTests();
    }

    /// <summary>A resources folder with a language list and string tables (code -> id/text pairs).</summary>
    public static string Resources(string[] languages, Dictionary<string, (string id, string text)[]> tables)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-locale-res-").FullName;
        var list = new StringBuilder("<LocaleData>");
        foreach (var l in languages)
        {
            var parts = l.Split(':'); // name:code[:unavailable]
            // "German:DE" has two parts and is available; "Czech:CS:off" has three and is not,
            // whatever the third part says.
            bool available = parts.Length < 3;
            list.Append($"<Locale languageName=\"{parts[0]}\" languageTitle=\"{parts[0]} title\" languageLocale=\"{parts[1]}\" isAvailable=\"{(available ? "true" : "false")}\" />");
        }
        File.WriteAllText(Path.Combine(dir, "Locale.xml"), list.Append("</LocaleData>").ToString());
        Directory.CreateDirectory(Path.Combine(dir, "Locales"));
        // A listed language without an entry here gets no file, which is how Klingon comes to be
        // offered but not loadable.
        foreach (var (code, entries) in tables)
        {
            var xml = new StringBuilder("<resources>");
            foreach (var (id, text) in entries)
                xml.Append($"<string name=\"{id}\">{System.Security.SecurityElement.Escape(text)}</string>");
            File.WriteAllText(Path.Combine(dir, "Locales", $"strings-{code}.xml"), xml.Append("</resources>").ToString());
        }
        return dir;
    }

    /// <summary>English, German, Russian, Portuguese and a listed language without a table.</summary>
    public static string Standard() => Resources(
        new[] { "English:EN", "German:DE", "Russian:RU", "Portuguese:PT", "Klingon:KL", "Hindi:HI" },
        new()
        {
            ["EN"] = new[] { ("txtHello", "Hello"), ("txtLevel", "Level ###"), ("txtTwo", "### of ###"), ("txtEmpty", "@"), ("txtSame", "Same"), ("txtSame2", "Same") },
            ["DE"] = new[] { ("txtHello", "Hallo"), ("txtLevel", "Level ### (DE)"), ("txtTwo", "### von ###"), ("txtEmpty", "@") },
            ["RU"] = new[] { ("txtHello", "Привет"), ("txtLevel", "Уровень ###") },
            ["PT"] = new[] { ("txtHello", "Olá"), ("txtLevel", "Nível ###") },
            ["HI"] = new[] { ("txtHello", "Namaste"), ("txtLevel", "Star ###") },
        });
}
