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

    readonly Func<string, string?> _readText;

    /// <param name="readText">The text of a content file by relative path, or null when it does not exist.</param>
    public ContentReader(Func<string, string?> readText) => _readText = readText ?? throw new ArgumentNullException(nameof(readText));

    /// <summary>A reader over a content folder on disk.</summary>
    public static ContentReader FromDirectory(string contentDirectory) => new(name =>
    {
        var path = Path.Combine(contentDirectory, name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    });

    public BikeCatalogFile ReadBikes(string file = BikesFile)
    {
        var db = Parse<BikeCatalogFile>(file);
        if (db.Entries == null || db.Entries.Count == 0) throw Fault(file, null, "the catalogue has no bikes");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.Entries.Count; i++)
        {
            var e = db.Entries[i] ?? throw Fault(file, $"#{i}", "the entry is null");
            var where = Entry(i, e.Id);
            if (string.IsNullOrWhiteSpace(e.Id)) throw Fault(file, where, "the bike has no Id");
            if (!ids.Add(e.Id)) throw Fault(file, where, "the Id is used twice");
            var t = e.Tuning ?? throw Fault(file, where, "Tuning is missing");
            CheckPositive(file, where, "Force", t.Force);
            CheckPositive(file, where, "BreakForce", t.BreakForce);
            CheckPositive(file, where, "RotationSpeed", t.RotationSpeed);
            CheckPositive(file, where, "MaxSpeed", t.MaxSpeed);
            CheckPositive(file, where, "Mass", t.Mass);
            CheckRange(file, where, "SidewaysFriction", t.SidewaysFriction, 0, float.MaxValue);
            CheckRange(file, where, "MaxVisualAngle", t.MaxVisualAngle, 0, 90);
            CheckRange(file, where, "MaxRotatingSpeed", t.MaxRotatingSpeed, 0, float.MaxValue);
            CheckRange(file, where, "PunchForce", t.PunchForce, 0, float.MaxValue);
            CheckRange(file, where, "RollOverProbability", t.RollOverProbability, 0, 1);
            CheckRange(file, where, "Drag", t.Drag, 0, 50);
            var l = e.Look ?? throw Fault(file, where, "Look is missing");
            foreach (var (name, value) in new[] { ("Frame", l.Frame), ("Tank", l.Tank), ("Seat", l.Seat), ("Wheel", l.Wheel), ("Rim", l.Rim),
                         ("Exhaust", l.Exhaust), ("Suit", l.Suit), ("Helmet", l.Helmet), ("Visor", l.Visor), ("Background", l.Background), ("Smoke", l.Smoke) })
                CheckColor(file, where, "Look." + name, value);
            foreach (var (name, value) in new[] { ("WheelRadius", l.WheelRadius), ("WheelWidth", l.WheelWidth), ("Wheelbase", l.Wheelbase),
                         ("FrameHeight", l.FrameHeight), ("FrameWidth", l.FrameWidth), ("TankLength", l.TankLength), ("TankHeight", l.TankHeight),
                         ("TankWidth", l.TankWidth), ("SeatLength", l.SeatLength), ("ExhaustLength", l.ExhaustLength), ("ExhaustRadius", l.ExhaustRadius), ("RiderScale", l.RiderScale) })
                CheckRange(file, where, "Look." + name, value, 0.01f, 5f);
            if (l.ExhaustCount is < 1 or > 2) throw Fault(file, where, $"Look.ExhaustCount is {l.ExhaustCount}; it must be 1 or 2");
            e.Sound ??= new BikeSound();
        }
        return db;
    }

    public LevelCatalogFile ReadLevels(string file = LevelsFile)
    {
        var db = Parse<LevelCatalogFile>(file);
        if (db.Entries == null || db.Entries.Count == 0) throw Fault(file, null, "the catalogue has no levels");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < db.Entries.Count; i++)
        {
            var e = db.Entries[i] ?? throw Fault(file, $"#{i}", "the entry is null");
            var where = Entry(i, e.Id);
            if (string.IsNullOrWhiteSpace(e.Id)) throw Fault(file, where, "the level has no Id");
            if (!ids.Add(e.Id)) throw Fault(file, where, "the Id is used twice");
            if (string.IsNullOrWhiteSpace(e.LevelTemplate)) throw Fault(file, where, "LevelTemplate names no level file");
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
        var who = entryId == null ? level.Id : $"{entryId} ({level.Id})";
        string At(string what) => $"level '{who}', {what}";
        var points = level.RoadParts?.Sum(p => p?.Points?.Count ?? 0) ?? 0;
        if (points < 2) throw Fault(file, At("RoadParts"), $"the road has {points} point(s); it needs at least 2");
        foreach (var part in level.RoadParts!)
            foreach (var p in part.Points) CheckFinite(file, At("RoadParts"), "road point", p);
        CheckRange(file, At("RoadWidth"), "RoadWidth", level.RoadWidth, 2, 60);
        if (level.StartPoints == null || level.StartPoints.Count is < 1 or > MaxStartPoints)
            throw Fault(file, At("StartPoints"), $"the start grid has {level.StartPoints?.Count ?? 0} point(s); it must have 1 to {MaxStartPoints}");
        var theme = level.Theme ?? throw Fault(file, At("Theme"), "the theme is missing");
        foreach (var (name, value) in new[] { ("Sky", theme.Sky), ("Ground", theme.Ground), ("Fog", theme.Fog), ("Road", theme.Road), ("RoadEdge", theme.RoadEdge),
                     ("Stripe", theme.Stripe), ("Light", theme.Light), ("Ambient", theme.Ambient), ("Foliage", theme.Foliage), ("Trunk", theme.Trunk),
                     ("Rock", theme.Rock), ("Building", theme.Building), ("Accent", theme.Accent) })
            CheckColor(file, At("Theme"), name, value);
        level.Objects ??= [];
        for (var i = 0; i < level.Objects.Count; i++) CheckObject(file, At($"object #{i}"), level.Objects[i], TrackObjectKinds.Placed);
        level.Scenery ??= [];
        for (var i = 0; i < level.Scenery.Count; i++)
        {
            var s = level.Scenery[i];
            if (s == null || !TrackObjectKinds.Scenery.Contains(s.Kind))
                throw Fault(file, At($"scenery #{i}"), $"unknown template '{s?.Kind}'; known: {string.Join(", ", TrackObjectKinds.Scenery)}");
        }
        level.Finish ??= new FinishData();
        foreach (var fx in level.Finish.Effects ?? [])
            if (!TrackObjectKinds.FinishEffects.Contains(fx))
                throw Fault(file, At("Finish"), $"unknown template '{fx}'; known: {string.Join(", ", TrackObjectKinds.FinishEffects)}");
        return level;
    }

    void CheckObject(string file, string where, TrackObjectData? o, IReadOnlySet<string> allowed)
    {
        if (o == null) throw Fault(file, where, "the object is null");
        if (!allowed.Contains(o.Kind)) throw Fault(file, where, $"unknown template '{o.Kind}'; known here: {string.Join(", ", allowed)}");
        CheckFinite(file, where, "Position", o.Position);
        if (o.Size.X <= 0 || o.Size.Y <= 0 || o.Size.Z <= 0 || !float.IsFinite(o.Size.X + o.Size.Y + o.Size.Z))
            throw Fault(file, where, $"Size {o.Size} must be positive");
        if (o.Color != null) CheckColor(file, where, "Color", o.Color);
        if (o.ToColor != null) CheckColor(file, where, "ToColor", o.ToColor);
        if (o.LoopType is not ("Restart" or "Yoyo" or "Incremental")) throw Fault(file, where, $"LoopType '{o.LoopType}' must be Restart, Yoyo or Incremental");
        if (!(o.Duration > 0)) throw Fault(file, where, $"Duration {o.Duration} must be positive");
        if (!(o.SpeedReducing > 0)) throw Fault(file, where, $"SpeedReducing {o.SpeedReducing} must be positive");
        if (o.Kind == TrackObjectKinds.AnimationTrigger)
        {
            if (o.Animated == null || o.Animated.Count == 0) throw Fault(file, where, "the animation trigger animates nothing");
            for (var i = 0; i < o.Animated.Count; i++) CheckObject(file, $"{where}, animated #{i}", o.Animated[i], TrackObjectKinds.Animatable);
        }
    }

    T Parse<T>(string file, string? entry = null) where T : class
    {
        var text = _readText(file) ?? throw Fault(file, entry, "the file does not exist");
        try
        {
            return JsonSerializer.Deserialize<T>(text, ContentJson.Options) ?? throw Fault(file, entry, "the file holds null");
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" at line {l + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" ({e.Path})";
            throw new ContentException($"{file}{(entry == null ? "" : $", {entry}")}: malformed JSON{line}{path}: {FirstSentence(e.Message)}", e);
        }
    }

    static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    static string Entry(int index, string? id) => string.IsNullOrWhiteSpace(id) ? $"entry #{index}" : $"entry #{index} '{id}'";

    static ContentException Fault(string file, string? where, string problem) =>
        new($"{file}{(where == null ? "" : $", {where}")}: {problem}");

    static void CheckPositive(string file, string where, string name, float v)
    {
        if (!(v > 0) || !float.IsFinite(v)) throw Fault(file, where, $"{name} is {v}; it must be a positive number");
    }

    static void CheckRange(string file, string where, string name, float v, float lo, float hi)
    {
        if (!(v >= lo && v <= hi) || !float.IsFinite(v)) throw Fault(file, where, $"{name} is {v}; it must lie in [{lo}, {hi}]");
    }

    static void CheckFinite(string file, string where, string name, Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw Fault(file, where, $"{name} {v} is not a finite vector");
    }

    static void CheckColor(string file, string where, string name, string? hex)
    {
        if (hex == null || Color.FromHex(hex) == null) throw Fault(file, where, $"{name} '{hex}' is not a colour \"#RRGGBB\"");
    }
}
