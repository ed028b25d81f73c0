/*
 * Feeds ContentReader JSON text from memory and checks what it reads and how it refuses bad input.
 * Most tests start from GoodLevel, swap one fragment for a bad one and expect a ContentException
 * naming the file, the entry and the value at fault. Over supplies the texts in place of files.
 * The rest covers the bike and level catalogues, default values and missing files.
 */
using System.Text.Json;
using Engine.Resources;
using Rallix.Data;

namespace Rallix.Tests.Data;

public class ContentReaderTests
{
    /// <summary>
    /// The tests find fragments of this text by exact match, spaces included, so a change in its
    /// layout must be repeated in their rows. The road has two points in the first part and one in
    /// the second.
    /// </summary>
    const string GoodLevel = """
        { "Id": "L", "RoadWidth": 12,
          "RoadParts": [ { "Points": [[0,5,0],[0,5,10]] }, { "Points": [[0,5,20]] } ],
          "StartPoints": [ { "Position": [0,5,2], "Yaw": 0 } ],
          "Objects": [ { "Kind": "Oil", "Position": [0,5,8] } ],
          "Scenery": [ { "Kind": "Tree", "Position": [20,-9,0] } ] }
        """;

    /// <summary>
    /// Gives the reader a lookup from name to text. A name that was not supplied yields null, which
    /// the reader reports as a file that does not exist.
    /// </summary>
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
        // AllRoadPoints joins the parts in file order, so index 2 is the only point of the second
        // part, at Z 20.
        Assert.Equal(20f, level.AllRoadPoints()[2].Z);
        // GoodLevel sets no SpeedReducing for the oil, so 15 is the value filled in by default.
        Assert.Equal(15f, level.Objects[0].SpeedReducing);
    }

    /// <summary>
    /// A point with two numbers is already refused while the JSON is parsed; a road that is too
    /// short parses well and is refused by a later check with its own message. The last two rows
    /// give a valid start point so that only the road is at fault.
    /// </summary>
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
        // The name passed by the caller comes first, then the Id from the text in brackets, hence
        // level_02 (L).
        Assert.Contains("levels/02.json, level 'level_02 (L)'", e.Message);
        Assert.Contains(expected, e.Message);
    }

    // each row swaps one piece of the good level for a value that used to hang, exhaust memory or crash the build
    public static TheoryData<string, string, string> OutOfRangeLevels => new()
    {
        { "[0,5,10]", "[0,5,1e30]", "road part #0, point #1: the road point <0, 5, 1E+30> must have every coordinate in [-100000, 100000]" },
        { "[0,5,10]", "[0,5,0]", "road part #0, point #1: the road point <0, 5, 0> lies 0 m from the one before" },
        { "[0,5,10]]", "[0,5,10],[60000,5,10],[60000,5,-20000]]", "m long; it may be at most 50000 m" },
        { "{ \"Points\": [[0,5,20]] }", "null", "road part #1: the part is null" },
        { "{ \"Points\": [[0,5,20]] }", "{ \"Points\": null }", "road part #1: Points is null" },
        { "[[0,5,20]]", "[null]", "malformed JSON" },
        { "\"StartPoints\": [ { \"Position\": [0,5,2], \"Yaw\": 0 } ]", "\"StartPoints\": [ null ]", "start point #0: the placement is null" },
        { "\"RoadWidth\": 12,", "\"RoadWidth\": 12, \"Finish\": { \"Gate\": null },", "Finish: Gate is null" },
        { "\"RoadWidth\": 12,", "\"RoadWidth\": 12, \"Finish\": { \"Gate\": { \"Position\": [0,-1e38,0] } },", "Finish: Position" },
        { "\"Kind\": \"Oil\",", "\"Kind\": \"Oil\", \"Size\": [1e30,1,1],", "object #0: Size <1E+30, 1, 1> must have every coordinate in [0.01, 10000]" },
        { "\"Kind\": \"Oil\",", "\"Kind\": \"Oil\", \"Duration\": 1e30,", "object #0: Duration is 1E+30; it must lie in (0, 3600]" },
        { "\"Kind\": \"Oil\",", "\"Kind\": \"Oil\", \"LoopCount\": -5,", "object #0: LoopCount is -5; it must lie in [-1, 10000]" },
        { "\"Kind\": \"Tree\",", "\"Kind\": \"Tree\", \"Scale\": 1e30,", "scenery #0: Scale is 1E+30; it must lie in [0.01, 1000]" },
        { "\"RoadWidth\": 12,", "\"RoadWidth\": 12, \"GroundHeight\": -1e20,", "GroundHeight is -1E+20" },
    };

    /// <summary>
    /// Each bad value must be the only reason to refuse the level. In the row about road length,
    /// every coordinate stays within 100000, but the leg from (0, 5, 10) to (60000, 5, 10) alone is
    /// 60000 m, above the limit of 50000. The values of 1e30 are valid JSON numbers, so a range
    /// check has to catch them, not the parser.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRangeLevels))]
    public void Values_out_of_range_and_null_entries_are_named_with_the_allowed_range(string from, string to, string expected)
    {
        // If the fragment were missing, Replace would return the good level unchanged and the
        // failure below would only say that nothing was thrown. This line names the real cause.
        Assert.Contains(from, GoodLevel);
        var e = Assert.Throws<ContentException>(() => Over(("levels/03.json", GoodLevel.Replace(from, to))).ReadLevel("levels/03.json", "level_03"));
        Assert.StartsWith("levels/03.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each list is exactly one entry over its limit, which also pins the limit from above. The
    /// trailing comma lets a list be placed in front of further keys.
    /// </summary>
    public static TheoryData<string, string> TooManyEntries => new()
    {
        { "\"RoadParts\": [ { \"Points\": [" + string.Join(",", Enumerable.Range(0, 10_001).Select(i => $"[0,5,{i}]")) + "] } ],", "10001 road points; at most 10000" },
        { "\"Objects\": [" + string.Join(",", Enumerable.Repeat("{ \"Kind\": \"Oil\" }", 5_001)) + "],", "Objects: 5001 objects; at most 5000" },
        { "\"Scenery\": [" + string.Join(",", Enumerable.Repeat("{ \"Kind\": \"Tree\" }", 20_001)) + "],", "Scenery: 20001 scenery items; at most 20000" },
    };

    [Theory]
    [MemberData(nameof(TooManyEntries))]
    public void Counts_beyond_their_limit_are_refused_before_anything_is_built(string list, string expected)
    {
        // Objects and scenery go in front of a valid road and start point, so their count is the
        // only fault. A road list instead closes the text, and its trailing comma is cut off there
        // to keep the JSON valid.
        var text = "{ \"Id\": \"L\", " + list + " \"RoadParts\": [ { \"Points\": [[0,5,0],[0,5,10]] } ], \"StartPoints\": [ {} ] }";
        // the first of two equal keys is overwritten by the second, so the long list must come last for road points
        if (list.StartsWith("\"RoadParts\"")) text = "{ \"Id\": \"L\", \"StartPoints\": [ {} ], " + list.TrimEnd(',') + " }";
        var e = Assert.Throws<ContentException>(() => Over(("levels/04.json", text)).ReadLevel("levels/04.json", "level_04"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_animation_trigger_may_only_animate_animatable_kinds()
    {
        // Fx stands first in the list and the error must name #1, which shows that Fx was accepted
        // and that entries are counted from 0.
        var text = GoodLevel.Replace("\"Kind\": \"Oil\"", "\"Kind\": \"AnimationTrigger\", \"Animated\": [ { \"Kind\": \"Fx\" }, { \"Kind\": \"Ramp\" } ]");
        // The entry name is left out here; the second argument of ReadLevel is optional.
        var e = Assert.Throws<ContentException>(() => Over(("l.json", text)).ReadLevel("l.json"));
        Assert.Contains("object #0, animated #1: unknown template 'Ramp'", e.Message);
    }

    /// <summary>
    /// Rows about Look, Mass or Force give valid values for the other tuning fields, so that the
    /// expected complaint is the one reported. A round bracket in a range excludes its end: Force
    /// may be 1000000 but not 0, while Mass may be exactly 1. A list in place of the Tuning object
    /// is valid JSON of the wrong shape and is reported as malformed too.
    /// </summary>
    [Theory]
    [InlineData("{ \"Entries\": [] }", "the catalogue has no bikes")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 0 } } ] }", "entry #0 'a': MaxSpeed is 0")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 1 }, \"Look\": { \"Tank\": \"#12\" } } ] }", "entry #0 'a': Look.Tank '#12'")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"\" } ] }", "entry #0: the bike has no Id")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": [1] } ] }", "malformed JSON at line 1")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 1, \"Mass\": 1e-30 } } ] }", "entry #0 'a': Mass is 1E-30; it must lie in [1, 100000]")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"Tuning\": { \"Force\": 1e30, \"BreakForce\": 1, \"RotationSpeed\": 1, \"MaxSpeed\": 1 } } ] }", "entry #0 'a': Force is 1E+30; it must lie in (0, 1000000]")]
    public void Malformed_bike_entries_are_named(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("BikesDb.json", text)).ReadBikes());
        Assert.StartsWith("BikesDb.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// A repeated Id is blamed on the later entry, #1. LevelTemplate must stay inside the content
    /// folder, whether it climbs out with dots or starts at the root. In the last row, four
    /// backslashes in C# are two in the JSON and one in the value, so backslashes must count as
    /// separators on every platform.
    /// </summary>
    [Theory]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\" }, { \"Id\": \"a\", \"LevelTemplate\": \"y\" } ] }", "entry #1 'a': the Id is used twice")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\" } ] }", "entry #0 'a': LevelTemplate names no level file")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\", \"BaseDifficulty\": -1 } ] }", "BaseDifficulty is -1")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"../../../../etc/passwd\" } ] }", "entry #0 'a': LevelTemplate '../../../../etc/passwd' must name a file inside the content folder")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"/etc/passwd\" } ] }", "must name a file inside the content folder")]
    [InlineData("{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"levels\\\\..\\\\..\\\\x\" } ] }", "must name a file inside the content folder")]
    public void Malformed_level_entries_are_named(string text, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Over(("LevelDb.json", text)).ReadLevels());
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Level_entry_defaults_apply_where_the_file_is_silent()
    {
        // No text named x is supplied, yet ReadLevels must succeed: reading the catalogue does not
        // open the level files it names.
        var e = Over(("LevelDb.json", "{ \"Entries\": [ { \"Id\": \"a\", \"LevelTemplate\": \"x\" } ] }")).ReadLevels().Entries[0];
        Assert.Equal((1f, 0.1f, 0.05f, 0.7f, false), (e.BaseDifficulty, e.PossibleBotError, e.DifficultyReduceDelta, e.MinimalDifficultyReducedValue, e.BossLevel));
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var e = Assert.Throws<ContentException>(() => Over().ReadLevel("levels/99.json", "level_99"));
        // Compares the whole message, so no further detail may be added for a missing file.
        Assert.Equal("levels/99.json, level_99: the file does not exist", e.Message);
        // IsType accepts only JsonException itself, not a derived class. The parser's error must
        // be kept as the inner exception, so the cause is not lost when the reader adds the file
        // name.
        Assert.IsType<JsonException>(Assert.Throws<ContentException>(() => Over(("BikesDb.json", "{")).ReadBikes()).InnerException);
    }
}
