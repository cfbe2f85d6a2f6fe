/*
 * Starts a whole game on a temporary data folder to see whether the build:development setting
 * decides if stored replacement sounds are loaded. The theory writes the sounds first, then starts
 * the game and asks AudioReplaceManager for them; the other test pins the default used when the
 * setting is missing. Application.isDebugBuild is static, so Dispose puts the default back after
 * each case.
 */
using System.Diagnostics;
using System.Reflection;
using Tolvane.Content;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Content;

/// <summary>The development build is a setting: it decides whether the stored replacement sounds come back at start.</summary>
public sealed class DevelopmentBuildTests : IDisposable
{
    public void Dispose() => Application.isDebugBuild = GameWiring.DevelopmentBuildDefault;

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData(null, null)]
    public void Stored_replacement_sounds_come_back_at_start_only_in_a_development_build(string? setting, bool? development)
    {
        var dir = Directory.CreateTempSubdirectory("tolvane-devbuild-").FullName;
        var sounds = Directory.CreateDirectory(Path.Combine(dir, "Sounds")).FullName;
        File.WriteAllText(Path.Combine(sounds, "AudioDetails.xml"), "<sounds><audio tag=\"coin\" audioToReplace=\"x\"/><audio tag=\"tap\" audioToReplace=\"../t\"/></sounds>");
        File.WriteAllBytes(Path.Combine(sounds, "x.wav"), new byte[] { 1, 2, 3 });
        var settings = new Dictionary<string, string>();
        // A null case leaves the key out altogether, so the game has to fall back on
        // DevelopmentBuildDefault.
        if (setting != null) settings["build:development"] = setting;
        try
        {
            // The using declaration disposes the game at the end of the try block, before the
            // finally deletes the folder it works in.
            using var game = TestGame.Fresh(dataDir: dir, settings: settings);
            game.Advance(0.5f);
            bool expected = development ?? GameWiring.DevelopmentBuildDefault;
            Assert.Equal(expected, Application.isDebugBuild);
            var clip = AudioReplaceManager.Instance.Find("coin");
            Assert.Equal(expected, clip != null);
            if (expected) Assert.Equal(Path.Combine(sounds, "x.wav"), clip!.path);
            Assert.Null(AudioReplaceManager.Instance.Find("tap"));   // a name that leaves the folder stays out
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Without_the_setting_a_debug_build_is_a_development_build_and_a_release_build_is_not()
    {
        // Debug compilation marks the assembly with the JIT optimizer disabled; a missing
        // attribute counts as a release build.
        var debug = typeof(GameWiring).Assembly.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
        Assert.Equal(GameWiring.DevelopmentBuildDefault, debug);
    }
}
