using System.Text.Json;
using Engine.Resources;
using Rallix.Data;

namespace Rallix.Tests.Data;

public class ContentReaderTests
{
    const string GoodLevel = """
        { "Id": "L", "RoadWidth": 12,
          "RoadParts": [ { "Points": [[0,5,0],[0,5,10]] }, { "Points": [[0,5,20]] } ],
          "StartPoints": [ { "Position": [0,5,2], "Yaw": 0 } ],
          "Objects": [ { "Kind": "Oil", "Position": [0,5,8] } ],
          "Scenery": [ { "Kind": "Tree", "Position": [20,-9,0] } ] }
        """;

    static ContentReader Over(params (string Name, string Text)[] files)
    {
        var map = files.ToDictionary(f => f.Name, f => f.Text);
        return new ContentReader(n => map.GetValueOrDefault(n));
    }

    [Fact]
    public void A_good_level_reads_with_its_parts_in_order()
    {
        var level = Over(("levels/01.json", GoodLevel)).ReadLevel("levels/01.json", "level_01");
        Assert.Equal(3, level.AllRoadPoints().Count);
        Assert.Equal(20f, level.AllRoadPoints()[2].Z);
        Assert.Equal(15f, level.Objects[0].SpeedReducing);
    }

    [Theory]
    [InlineData("{ \"Id\": \"L\", \"RoadParts\": [ ", "malformed JSON at line 1")]
    [InlineData("{ \"Id\": \"L\", \"RoadParts\": [ { \"Points\": [[0,5]] } ] }", "malformed JSON")]
    [InlineData("{ \"Id\": \"L\", \"RoadParts\": [ { \"Points\": [[0,5,0]] } ], \"StartPoints\": [ {} ] }", "the road has 1 point(s); it needs at least 2")]
    [InlineData("{ \"Id\": \"L\", \"StartPoints\": [ {} ] }", "the road has 0 point(s)")]
    public void Malformed_levels_name_the_file_and_the_entry(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("levels/07.json", text)).ReadLevel("levels/07.json", "level_07"));
        Assert.StartsWith("levels/07.json", e.Message);
        Assert.Contains("level_07", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("\"Kind\": \"Oil\"", "\"Kind\": \"Trampoline\"", "object #0: unknown template 'Trampoline'")]
    [InlineData("\"Kind\": \"Tree\"", "\"Kind\": \"Palm\"", "scenery #0: unknown template 'Palm'")]
    [InlineData("\"StartPoints\": [ { \"Position\": [0,5,2], \"Yaw\": 0 } ]", "\"StartPoints\": []", "the start grid has 0 point(s)")]
    [InlineData("\"RoadWidth\": 12", "\"RoadWidth\": 12, \"Theme\": { \"Sky\": \"blue\" }", "Sky 'blue' is not a colour")]
    public void Unknown_templates_and_bad_values_are_named(string from, string to, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("levels/02.json", GoodLevel.Replace(from, to))).ReadLevel("levels/02.json", "level_02"));
        Assert.Contains("levels/02.json, level 'level_02 (L)'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_animation_trigger_may_only_animate_animatable_kinds()
    {
        var text = GoodLevel.Replace("\"Kind\": \"Oil\"", "\"Kind\": \"AnimationTrigger\", \"Animated\": [ { \"Kind\": \"Fx\" }, { \"Kind\": \"Ramp\" } ]");
        var e = Assert.Throws<ContentException>(() => Over(("l.json", text)).ReadLevel("l.json"));
        Assert.Contains("object #0, animated #1: unknown template 'Ramp'", e.Message);
    }

    [Theory]
    [InlineData("{ \"Entries\": [] }", "the catalogue has no bikes")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 0 } } ] }", "entry #0 'a': MaxSpeed is 0")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 1 }, \"Look\": { \"Tank\": \"#12\" } } ] }", "entry #0 'a': Look.Tank '#12'")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"\" } ] }", "entry #0: the bike has no Id")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": [1] } ] }", "malformed JSON at line 1")]
    public void Malformed_bike_entries_are_named(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("BikesDb.json", text)).ReadBikes());
        Assert.StartsWith("BikesDb.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\" }, { \"Id\": \"a\", \"LevelTemplate\": \"y\" } ] }", "entry #1 'a': the Id is used twice")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\" } ] }", "entry #0 'a': LevelTemplate names no level file")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\", \"BaseDifficulty\": -1 } ] }", "BaseDifficulty is -1")]
    public void Malformed_level_entries_are_named(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("LevelDb.json", text)).ReadLevels());
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Level_entry_defaults_apply_where_the_file_is_silent()
    {
        var e = Over(("LevelDb.json", "{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\" } ] }")).ReadLevels().Entries[0];
        Assert.Equal((1f, 0.1f, 0.05f, 0.7f, false), (e.BaseDifficulty, e.PossibleBotError, e.DifficultyReduceDelta, e.MinimalDifficultyReducedValue, e.BossLevel));
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => Over().ReadLevel("levels/99.json", "level_99"));
        Assert.Equal("levels/99.json, level_99: the file does not exist", e.Message);
        Assert.IsType<JsonException>(Assert.Throws<ContentException>(() => Over(("BikesDb.json", "{")).ReadBikes()).InnerException);
    }
}
