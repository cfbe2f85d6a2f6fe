/*
 * Plays level one from the menu to the result window and compares the analytics written on the
 * way. Fresh seeds the preferences before the game starts, taps and typed letters drive it, and
 * Events picks one event's parameters out of the log. Checks follow each stage, since the log only
 * grows as the game advances.
 */
using System.Text.Json.Nodes;
using Tolvane.Engine.Storage;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Road;

/// <summary>The level's analytics as the shipped game sends them, read back from the local analytics file.</summary>
public class AnalyticsRoadTests
{
    /// <summary>
    /// Reads the whole file anew at each call, so lines written since the last check are included.
    /// It throws if nothing has created the file yet.
    /// </summary>
    private static List<JsonNode> Lines(TestGame g) => File.ReadAllLines(Path.Combine(g.DataDir, "logs", "analytics.jsonl"))
        .Where(l => l.Length > 0).Select(l => JsonNode.Parse(l)!).ToList();

    /// <summary>
    /// User properties share the file, so the kind is tested as well as the name. Parameters are
    /// compared as compact JSON text, which makes their order count too.
    /// </summary>
    private static List<string> Events(TestGame g, string name) => Lines(g)
        .Where(l => (string?)l["name"] == name && (string?)l["kind"] == "event").Select(l => l["params"]!.ToJsonString()).ToList();

    [Fact]
    public void Level_one_sends_its_mode_start_and_end_events_and_level_up_only_for_a_new_highest_level()
    {
        using var g = TestGame.Fresh(() =>
        {
            // With these set, the consent windows do not stand between the start and the menu
            // button.
            PlayerPrefs.SetInt("GDPRShow", 1);
            PlayerPrefs.SetInt("GDPRPopup", 1);
            PlayerPrefs.SetInt("PersonalizeOfferAcceptSet", 1);
            PlayerPrefs.SetInt("LevelUp", 3);            // a level-up of level 3 was sent before
        }, realMenu: true);
        g.Advance(4);
        Assert.True(g.Host.Tap(g.Find("MainMenu")!.Descendants().First(d => d.name == "btnClassic")));
        g.Advance(4);
        Assert.Equal("Gameplay", g.TopWindow);

        Assert.Equal(new[] { """{"mode":"classic"}""" }, Events(g, "mode_played"));
        Assert.Single(Events(g, "tutorial_begin"));
        Assert.Equal(new[] { """{"level":"1","level_name":"Level-1"}""" }, Events(g, "level_start"));
        Assert.Equal(new[] { """{"level_ENGLISH":"level-1"}""" }, Events(g, "new_level_start"));

        g.TypeAnswer();
        g.Advance(6);
        Assert.Equal("LevelCompletedPopup", g.TopWindow);
        // After level one is completed the property carries 0, not 1.
        Assert.Contains(Lines(g), l => (string?)l["kind"] == "user_property" && (string?)l["name"] == "Levelcomplete" && (string?)l["value"] == "0");
        Assert.Equal(new[] { """{"level_ENGLISH":"level-1"}""" }, Events(g, "new_level_end"));
        Assert.Equal(new[] { """{"level":"1","level_name":"Level-1"}""" }, Events(g, "level_end"));
        // Level 1 is not above the stored 3, so no level-up goes out.
        Assert.Empty(Events(g, "level_up"));
    }
}
