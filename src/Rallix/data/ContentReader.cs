/*
 * Turns the JSON text of the bike catalogue, the level catalogue and single level layouts into
 * data objects that have passed range and reference checks. ReadBikes, ReadLevels and ReadLevel
 * each go through Parse, which fetches the text from the supplied delegate and deserializes it,
 * then walk the result with the Check helpers, and Fault words the message. The first fault ends
 * the read, so the order of checks matters: null before members, counts before loops, positions
 * before distances. What comes back is the deserialized object itself, with a few optional parts
 * that were null filled in. Reading the level catalogue does not open the layouts it names; those
 * need a ReadLevel call each.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Math;
using Engine.Resources;

namespace Rallix.Data;

/// <summary>
/// Reads and checks the content files. Every fault throws a <see cref="ContentException"/> whose one-line message
/// names the file, the entry and what is wrong, so start-up can stop with it.
/// </summary>
public sealed class ContentReader
{
    public const string BikesFile = "BikesDb.json";
    public const string LevelsFile = "LevelDb.json";
    /// <summary>The most vehicles a grid holds: the player and four bots.</summary>
    public const int MaxStartPoints = 5;

    /// <summary>
    /// Gives null for a missing file; Parse turns that into the fault.
    /// </summary>
    readonly Func<string, string?> _readText;

    /// <param name="readText">The text of a content file by relative path, or null when it does not exist.</param>
    public ContentReader(Func<string, string?> readText) => _readText = readText ?? throw new ArgumentNullException(nameof(readText));

    /// <summary>A reader over a content folder on disk.</summary>
    public static ContentReader FromDirectory(string contentDirectory) => new(name =>
    {
        // Path.Combine drops the folder when the name is rooted and keeps any '..' as it stands,
        // which is why ReadLevels vets LevelTemplate with IsInsideContent.
        var path = Path.Combine(contentDirectory, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    });

    public BikeCatalogFile ReadBikes(string file = BikesFile)
    {
        var db = Parse<BikeCatalogFile>(file);
        // The initializer gives an empty list when the property is absent, but an explicit null in
        // the JSON overwrites it, so both are tested.
        if (db.Entries == null || db.Entries.Count == 0) throw Fault(file, null, "the catalogue has no bikes");
        CheckCount(file, null, "bikes", db.Entries.Count, ContentLimits.Bikes);
        // Ordinal comparison: "Bike1" and "bike1" count as two different Ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.Entries.Count; i++)
        {
            // With no entry there is no Id to show, so the message carries the index alone, such
            // as "#3".
            var e = db.Entries[i] ?? throw Fault(file, $"#{i}", "the entry is null");
            // Built before the Id is checked, so Entry has to cope with a null or blank one.
            var where = Entry(i, e.Id);
            if (string.IsNullOrWhiteSpace(e.Id)) throw Fault(file, where, "the bike has no Id");
            if (!ids.Add(e.Id)) throw Fault(file, where, "the Id is used twice");
            // Only an explicit null lands here. An omitted Tuning keeps its default object, whose
            // Force of 0 then fails the next check.
            var t = e.Tuning ?? throw Fault(file, where, "Tuning is missing");
            CheckPositive(file, where, "Force", t.Force, ContentLimits.ForceMax);
            CheckPositive(file, where, "BreakForce", t.BreakForce, ContentLimits.ForceMax);
            CheckPositive(file, where, "RotationSpeed", t.RotationSpeed, ContentLimits.TurnRateMax);
            CheckPositive(file, where, "MaxSpeed", t.MaxSpeed, ContentLimits.SpeedMax);
            // Mass, RollOverProbability and Drag have non-zero defaults in BikeTuning, so a file
            // may leave them out; an omitted SidewaysFriction reads as 0, which its range admits.
            CheckRange(file, where, "Mass", t.Mass, ContentLimits.MassMin, ContentLimits.MassMax);
            CheckRange(file, where, "SidewaysFriction", t.SidewaysFriction, 0, ContentLimits.FrictionMax);
            CheckRange(file, where, "MaxVisualAngle", t.MaxVisualAngle, 0, 90);
            CheckRange(file, where, "MaxRotatingSpeed", t.MaxRotatingSpeed, 0, ContentLimits.TurnRateMax);
            CheckRange(file, where, "PunchForce", t.PunchForce, 0, ContentLimits.ForceMax);
            CheckRange(file, where, "RollOverProbability", t.RollOverProbability, 0, 1);
            CheckRange(file, where, "Drag", t.Drag, 0, 50);
            var l = e.Look ?? throw Fault(file, where, "Look is missing");
            // The names are the labels shown in messages and the list is kept by hand: a colour
            // added to BikeLook is checked only once it is added here too.
            foreach (var (name, value) in new[] { ("Frame", l.Frame), ("Tank", l.Tank), ("Seat", l.Seat), ("Wheel", l.Wheel), ("Rim", l.Rim),
                         ("Exhaust", l.Exhaust), ("Suit", l.Suit), ("Helmet", l.Helmet), ("Visor", l.Visor), ("Background", l.Background), ("Smoke", l.Smoke) })
                CheckColor(file, where, "Look." + name, value);
            // One range serves all of these, the metre values and the RiderScale factor alike. The
            // lower bound of 0.01 keeps a part from having zero or negative size.
            foreach (var (name, value) in new[] { ("WheelRadius", l.WheelRadius), ("WheelWidth", l.WheelWidth), ("Wheelbase", l.Wheelbase),
                         ("FrameHeight", l.FrameHeight), ("FrameWidth", l.FrameWidth), ("TankLength", l.TankLength), ("TankHeight", l.TankHeight),
                         ("TankWidth", l.TankWidth), ("SeatLength", l.SeatLength), ("ExhaustLength", l.ExhaustLength), ("ExhaustRadius", l.ExhaustRadius), ("RiderScale", l.RiderScale) })
                CheckRange(file, where, "Look." + name, value, 0.01f, 5f);
            CheckRange(file, where, "Look.RiderLean", l.RiderLean, -90, 90);
            if (l.ExhaustCount is < 1 or > 2) throw Fault(file, where, $"Look.ExhaustCount is {l.ExhaustCount}; it must be 1 or 2");
            // Unlike Tuning and Look, a null Sound is accepted and replaced by the defaults, 60 Hz
            // and roughness 0.3, which then pass the same checks.
            e.Sound ??= new BikeSound();
            CheckRange(file, where, "Sound.EngineHz", e.Sound.EngineHz, 10, 2000);
            CheckRange(file, where, "Sound.Roughness", e.Sound.Roughness, 0, 1);
        }
        return db;
    }

    /// <summary>
    /// Checks the catalogue entries only; whether the file named by LevelTemplate exists shows when
    /// ReadLevel parses it.
    /// </summary>
    public LevelCatalogFile ReadLevels(string file = LevelsFile)
    {
        var db = Parse<LevelCatalogFile>(file);
        if (db.Entries == null || db.Entries.Count == 0) throw Fault(file, null, "the catalogue has no levels");
        CheckCount(file, null, "levels", db.Entries.Count, ContentLimits.Levels);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.Entries.Count; i++)
        {
            var e = db.Entries[i] ?? throw Fault(file, $"#{i}", "the entry is null");
            var where = Entry(i, e.Id);
            if (string.IsNullOrWhiteSpace(e.Id)) throw Fault(file, where, "the level has no Id");
            if (!ids.Add(e.Id)) throw Fault(file, where, "the Id is used twice");
            // Must come before IsInsideContent, which calls string methods on the name and would
            // fail on null.
            if (string.IsNullOrWhiteSpace(e.LevelTemplate)) throw Fault(file, where, "LevelTemplate names no level file");
            if (!IsInsideContent(e.LevelTemplate))
                throw Fault(file, where, $"LevelTemplate '{e.LevelTemplate}' must name a file inside the content folder (a relative path without '..')");
            CheckRange(file, where, "BaseDifficulty", e.BaseDifficulty, 0, 2);
            CheckRange(file, where, "PossibleBotError", e.PossibleBotError, 0, 2);
            CheckRange(file, where, "DifficultyReduceDelta", e.DifficultyReduceDelta, 0, 1);
            CheckRange(file, where, "MinimalDifficultyReducedValue", e.MinimalDifficultyReducedValue, 0, 1);
        }
        return db;
    }

    /// <summary>Reads the layout file of a catalogue entry; <paramref name="entryId"/> names the entry in messages.</summary>
    public LevelFile ReadLevel(string file, string? entryId = null)
    {
        var level = Parse<LevelFile>(file, entryId);
        // For entry "a" whose file says Id "b", messages read "level 'a (b)'"; without an entry
        // they show the file's own Id.
        var who = entryId == null ? level.Id : $"{entryId} ({level.Id})";
        string At(string what) => $"level '{who}', {what}";
        // Goes first among the level's checks and takes At as a delegate, because it names many
        // different places in the road.
        CheckRoad(file, At, level);
        CheckRange(file, At("RoadWidth"), "RoadWidth", level.RoadWidth, 2, 60);
        CheckRange(file, At("GroundHeight"), "GroundHeight", level.GroundHeight, -ContentLimits.Coordinate, ContentLimits.Coordinate);
        // A null grid is reported as having 0 points.
        if (level.StartPoints == null || level.StartPoints.Count is < 1 or > MaxStartPoints)
            throw Fault(file, At("StartPoints"), $"the start grid has {level.StartPoints?.Count ?? 0} point(s); it must have 1 to {MaxStartPoints}");
        for (var i = 0; i < level.StartPoints.Count; i++) CheckPlacement(file, At($"start point #{i}"), level.StartPoints[i]);
        var theme = level.Theme ?? throw Fault(file, At("Theme"), "the theme is missing");
        foreach (var (name, value) in new[] { ("Sky", theme.Sky), ("Ground", theme.Ground), ("Fog", theme.Fog), ("Road", theme.Road), ("RoadEdge", theme.RoadEdge),
                     ("Stripe", theme.Stripe), ("Light", theme.Light), ("Ambient", theme.Ambient), ("Foliage", theme.Foliage), ("Trunk", theme.Trunk),
                     ("Rock", theme.Rock), ("Building", theme.Building), ("Accent", theme.Accent) })
            CheckColor(file, At("Theme"), name, value);
        CheckRange(file, At("Theme"), "FogDensity", theme.FogDensity, 0, 1);
        // Null becomes an empty list on the returned level, so the loop below and later readers
        // can enumerate it. Scenery is treated the same way.
        level.Objects ??= [];
        CheckCount(file, At("Objects"), "objects", level.Objects.Count, ContentLimits.Objects);
        // Objects placed directly in the level are held to the Placed kinds; those nested in a
        // trigger are held to Animatable inside CheckObject.
        for (var i = 0; i < level.Objects.Count; i++) CheckObject(file, At($"object #{i}"), level.Objects[i], TrackObjectKinds.Placed);
        level.Scenery ??= [];
        CheckCount(file, At("Scenery"), "scenery items", level.Scenery.Count, ContentLimits.Scenery);
        for (var i = 0; i < level.Scenery.Count; i++)
        {
            var s = level.Scenery[i];
            var where = At($"scenery #{i}");
            if (s == null || !TrackObjectKinds.Scenery.Contains(s.Kind))
                throw Fault(file, where, $"unknown template '{s?.Kind}'; known: {string.Join(", ", TrackObjectKinds.Scenery)}");
            CheckPosition(file, where, "Position", s.Position);
            CheckRange(file, where, "Yaw", s.Yaw, -ContentLimits.Angle, ContentLimits.Angle);
            CheckRange(file, where, "Scale", s.Scale, ContentLimits.SceneryScaleMin, ContentLimits.SceneryScaleMax);
            CheckRange(file, where, "Height", s.Height, 0, ContentLimits.SceneryHeightMax);
        }
        // A null Finish is replaced by a default one, whose gate then passes through the same
        // checks as one from the file.
        level.Finish ??= new FinishData();
        if (level.Finish.Gate == null) throw Fault(file, At("Finish"), "Gate is null");
        CheckPlacement(file, At("Finish"), level.Finish.Gate);
        // Null effects count as none.
        foreach (var fx in level.Finish.Effects ?? [])
            if (!TrackObjectKinds.FinishEffects.Contains(fx))
                throw Fault(file, At("Finish"), $"unknown template '{fx}'; known: {string.Join(", ", TrackObjectKinds.FinishEffects)}");
        return level;
    }

    /// <summary>
    /// Checks one object and, for an animation trigger, calls itself on each animated child with
    /// the Animatable kinds as the allowed set. The where text grows with each level, as in "object
    /// #4, animated #1".
    /// </summary>
    void CheckObject(string file, string where, TrackObjectData? o, IReadOnlySet<string> allowed)
    {
        if (o == null) throw Fault(file, where, "the object is null");
        if (!allowed.Contains(o.Kind)) throw Fault(file, where, $"unknown template '{o.Kind}'; known here: {string.Join(", ", allowed)}");
        CheckPosition(file, where, "Position", o.Position);
        CheckRange(file, where, "Yaw", o.Yaw, -ContentLimits.Angle, ContentLimits.Angle);
        CheckVector(file, where, "Size", o.Size, ContentLimits.ObjectSizeMin, ContentLimits.ObjectSizeMax);
        CheckVector(file, where, "EndOffset", o.EndOffset, -ContentLimits.Offset, ContentLimits.Offset);
        CheckRange(file, where, "EndYaw", o.EndYaw, -ContentLimits.Angle, ContentLimits.Angle);
        // Both colours are optional: null skips the check, while any other text must parse.
        if (o.Color != null) CheckColor(file, where, "Color", o.Color);
        if (o.ToColor != null) CheckColor(file, where, "ToColor", o.ToColor);
        // The match is exact, including case, so "yoyo" is refused.
        if (o.LoopType is not ("Restart" or "Yoyo" or "Incremental")) throw Fault(file, where, $"LoopType '{o.LoopType}' must be Restart, Yoyo or Incremental");
        CheckPositive(file, where, "Duration", o.Duration, ContentLimits.DurationMax);
        CheckPositive(file, where, "SpeedReducing", o.SpeedReducing, ContentLimits.SpeedReducingMax);
        // -1 and 0 both pass; -2 does not.
        if (o.LoopCount is < -1 or > ContentLimits.LoopCountMax)
            throw Fault(file, where, $"LoopCount is {o.LoopCount}; it must lie in [-1, {ContentLimits.LoopCountMax}]");
        if (o.Kind == TrackObjectKinds.AnimationTrigger)
        {
            if (o.Animated == null || o.Animated.Count == 0) throw Fault(file, where, "the animation trigger animates nothing");
            CheckCount(file, where, "animated objects", o.Animated.Count, ContentLimits.AnimatedPerTrigger);
            for (var i = 0; i < o.Animated.Count; i++) CheckObject(file, $"{where}, animated #{i}", o.Animated[i], TrackObjectKinds.Animatable);
        }
    }

    // Counts are checked before any float: a single far point makes the road's length, and every loop over it, unbounded.
    static void CheckRoad(string file, Func<string, string> at, LevelFile level)
    {
        // A null list is reported as a road of 0 points, in the same words as the test for too few
        // points below.
        if (level.RoadParts == null) throw Fault(file, at("RoadParts"), "the road has 0 point(s); it needs at least 2");
        CheckCount(file, at("RoadParts"), "road parts", level.RoadParts.Count, ContentLimits.RoadParts);
        var points = 0;
        for (var i = 0; i < level.RoadParts.Count; i++)
        {
            var part = level.RoadParts[i] ?? throw Fault(file, at($"road part #{i}"), "the part is null");
            if (part.Points == null) throw Fault(file, at($"road part #{i}"), "Points is null");
            points += part.Points.Count;
            // Tests the running total after each part, so parts of 6,000 and 5,000 points fail at
            // the second with 11,000. An empty part adds nothing and is allowed.
            CheckCount(file, at("RoadParts"), "road points", points, ContentLimits.RoadPoints);
        }
        // The minimum holds for the whole road, not per part: two parts of one point each pass.
        if (points < 2) throw Fault(file, at("RoadParts"), $"the road has {points} point(s); it needs at least 2");
        // Summed as a double so that thousands of float steps do not pile up rounding error.
        var length = 0d;
        // Carried over from one part to the next, so the spacing rule also holds across a joint: a
        // part that repeats the last point of the part before is refused, 0 m being less than 0.1
        // m.
        System.Numerics.Vector3? previous = null;
        for (var i = 0; i < level.RoadParts.Count; i++)
            for (var k = 0; k < level.RoadParts[i].Points.Count; k++)
            {
                var where = at($"road part #{i}, point #{k}");
                var p = level.RoadParts[i].Points[k];
                // Has to precede the distance: a NaN coordinate would make the step NaN, and NaN <
                // 0.1 is false, so the spacing test would let it through.
                CheckPosition(file, where, "the road point", p);
                if (previous is { } q)
                {
                    var step = System.Numerics.Vector3.Distance(p, q);
                    if (step < ContentLimits.RoadPointSpacing)
                        throw Fault(file, where, $"the road point {p} lies {step} m from the one before; consecutive points must be at least {ContentLimits.RoadPointSpacing} m apart");
                    length += step;
                }
                previous = p;
            }
        // Needed beside the coordinate limit: two points at x = -100,000 and x = 100,000 each pass
        // that one, yet make a road of 200 km.
        if (length > ContentLimits.RoadLength)
            throw Fault(file, at("RoadParts"), $"the road is {length:0} m long; it may be at most {ContentLimits.RoadLength} m");
    }

    static void CheckPlacement(string file, string where, PlacementData? p)
    {
        if (p == null) throw Fault(file, where, "the placement is null");
        CheckPosition(file, where, "Position", p.Position);
        CheckRange(file, where, "Yaw", p.Yaw, -ContentLimits.Angle, ContentLimits.Angle);
    }

    /// <summary>
    /// The maximum itself is allowed; only a larger count faults.
    /// </summary>
    static void CheckCount(string file, string? where, string what, int count, int max)
    {
        if (count > max) throw Fault(file, where, $"{count} {what}; at most {max} are allowed");
    }

    /// <summary>Whether a name read from content stays inside the content folder: relative, with no '..' step.</summary>
    static bool IsInsideContent(string name) =>
        !Path.IsPathRooted(name) && !name.StartsWith('/') && !name.StartsWith('\\') && !name.Contains(':')
        && !name.Split('/', '\\').Contains("..");

    // as strict as the serializer's own transcoding: a lone surrogate is an error, not a replacement character
    static readonly System.Text.UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The entry serves only to word the messages. A missing file, an oversized text and a JSON
    /// null at the root each fault, so callers get a non-null object, though members inside it may
    /// still be null.
    /// </summary>
    T Parse<T>(string file, string? entry = null) where T : class
    {
        var text = _readText(file) ?? throw Fault(file, entry, "the file does not exist");
        if (text.Length > ContentLimits.FileBytes) throw Fault(file, entry, $"the file holds {text.Length} characters; at most {ContentLimits.FileBytes} are allowed");
        try
        {
            // from bytes of our own: parsing the text would borrow a pooled buffer of up to three times its length,
            // which the shared pool then keeps for the whole process, one per thread that parsed a level
            return JsonSerializer.Deserialize<T>(Utf8.GetBytes(text), ContentJson.Options) ?? throw Fault(file, entry, "the file holds null");
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from 0, so 1 is added to match what editors
            // show. The position counts UTF-8 bytes, so a character such as "é" moves it by two.
            var line = e.LineNumber is { } l ? $" at line {l + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            // "$" is the document root and tells the reader nothing, so it is left out.
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" ({e.Path})";
            throw new ContentException($"{file}{(entry == null ? "" : $", {entry}")}: malformed JSON{line}{path}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>
    /// The serializer appends " Path: ... | LineNumber: ..." to its message; that tail is cut
    /// because Parse already states both in its own form. Without the marker the message stays
    /// whole.
    /// </summary>
    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// The index counts from 0, so the second entry is "entry #1".
    /// </summary>
    static string Entry(int index, string? id) => string.IsNullOrWhiteSpace(id) ? $"entry #{index}" : $"entry #{index} '{id}'";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Fault(...)"
    /// within an expression. A null where means the fault concerns the file as a whole.
    /// </summary>
    static ContentException Fault(string file, string? where, string problem) =>
        new($"{file}{(where == null ? "" : $", {where}")}: {problem}");

    static void CheckPositive(string file, string where, string name, float v, float hi)
    {
        // Written as a negated "inside" test so that NaN, for which every comparison is false,
        // faults too. "v <= 0 || v > hi" would let it pass.
        if (!(v > 0 && v <= hi)) throw Fault(file, where, $"{name} is {v}; it must lie in (0, {hi}]");
    }

    static void CheckRange(string file, string where, string name, float v, float lo, float hi)
    {
        // Both ends are allowed, so a Drag of 0 or 50 passes; the negated form refuses NaN, as in
        // CheckPositive.
        if (!(v >= lo && v <= hi)) throw Fault(file, where, $"{name} is {v}; it must lie in [{lo}, {hi}]");
    }

    static void CheckPosition(string file, string where, string name, Vector3 v) =>
        CheckVector(file, where, name, v, -ContentLimits.Coordinate, ContentLimits.Coordinate);

    static void CheckVector(string file, string where, string name, Vector3 v, float lo, float hi)
    {
        // The same bounds apply to each axis separately, and a NaN in any one of them makes the
        // whole test fail.
        if (!(v.X >= lo && v.X <= hi && v.Y >= lo && v.Y <= hi && v.Z >= lo && v.Z <= hi))
            throw Fault(file, where, $"{name} {v} must have every coordinate in [{lo}, {hi}]");
    }

    static void CheckColor(string file, string where, string name, string? hex)
    {
        // Color.FromHex signals text it cannot read by returning null; the null test comes first
        // so that it is only called with a string.
        if (hex == null || Color.FromHex(hex) == null) throw Fault(file, where, $"{name} '{hex}' is not a colour \"#RRGGBB\"");
    }
}
