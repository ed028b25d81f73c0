/*
 * Fills two lists, track objects and scenery, and returns the start grid and the finish, all
 * placed relative to a road that is already built. Positions come from a road station plus a
 * sideways offset along its Right vector, worked out in Offset. PlaceObjects and PlaceScenery
 * append to the lists, so each is meant to run once per instance. They draw from one shared random
 * generator, so their order and every added or removed draw change what is placed afterwards.
 */
using System.Numerics;
using Rallix.Data;

namespace Rallix.Tools.LevelGenerator;

/// <summary>Places the grid, the track objects, the scenery and the finish along a built road.</summary>
internal sealed class Decorator(LevelPlan plan, RoadLayout road, Random rng, float roadWidth, float groundHeight)
{
    readonly List<TrackObjectData> _objects = [];
    readonly List<SceneryData> _scenery = [];
    float Half => roadWidth / 2f;

    /// <summary>
    /// These hand out the live lists, which stay empty until the Place methods have run.
    /// </summary>
    public List<TrackObjectData> Objects => _objects;
    public List<SceneryData> Scenery => _scenery;

    public List<PlacementData> StartGrid()
    {
        // the player starts at the back, the bots in two rows ahead of it
        var slots = new (float D, float X)[] { (14, 0), (22, -2.5f), (22, 2.5f), (30, -2.5f), (30, 2.5f) };
        // Take caps the grid at the five slots, and a smaller GridSize drops slots from the front
        // of the grid, never the first one.
        return slots.Take(plan.GridSize).Select(s => Place(road.At(s.D), s.X, 0.05f)).ToList();
    }

    public FinishData Finish()
    {
        var effects = new List<string> { "Confetti", "Fireworks" };
        return new FinishData { Gate = Place(road.At(road.Length - 5), 0, 0), Effects = effects };
    }

    public void PlaceObjects()
    {
        var features = road.Features;
        var triggers = 0;
        // Features that start within the first 90 units are passed over, which keeps the stretch
        // after the grid clear.
        foreach (var f in features.Where(f => f.Start > 90))
        {
            // The probability is 0.45 at a Sharpness of 0 and 0.80 at 1. The draw is made only
            // when the kind and radius match, so the road's shape also affects the random
            // sequence.
            if (f.Kind == FeatureKind.Bend && f.Radius < 70 && Chance(0.45 + 0.35 * plan.Sharpness))
                Add(TrackObjectKinds.Oil, road.At(f.Start - 18), Lateral(3f), new Vector3(3.6f, 0.05f, 5f));
            if (f.Kind == FeatureKind.Bend && f.Radius < 55)
            {
                // hay bales on the outside of a sharp bend: the line a careless rider takes
                var outside = -MathF.Sign(f.Value) * (Half - 0.9f);
                // Three bales stand around the middle of the bend, at mid - 4, mid and mid + 4,
                // each 0.9 inside the road edge.
                var mid = (f.Start + f.End) / 2f;
                for (var k = -1; k <= 1; k++) Add(TrackObjectKinds.VibroObstacle, road.At(mid + k * 4), outside, new Vector3(1.3f, 1.0f, 1.3f), color: "#D8B050");
            }
            // Only straights of at least 40 units that end before the closing stretch get past
            // this line; bends are finished by now.
            if (f.Kind != FeatureKind.Straight || f.End - f.Start < 40 || f.End > road.Length - RoadLayout.EndStraight) continue;
            var len = f.End - f.Start;
            // Crests and dips can lie over a straight, so any overlap rules out a ramp. A crest
            // from 100 to 140 overlaps a straight from 120 to 200, but not one that starts at 140.
            var flat = !features.Any(b => b.Kind is FeatureKind.Crest or FeatureKind.Dip && b.Start < f.End && b.End > f.Start);
            // If the ramp isn't placed, because of the ground, the length or the draw, the same
            // straight may still get an animation trigger.
            if (flat && len > 55 && Chance(0.5))
                Add(TrackObjectKinds.Ramp, road.At(f.Start + 12), Lateral(3.2f), new Vector3(4.2f, 1.1f, 6f), color: "#E8A020");
            else if (triggers < 3 && len > 60 && Chance(0.6))
            {
                AddAnimationTrigger(f.Start + 6);
                triggers++;
                // Skips the cones and the weight, so they don't stand in the way of the animated
                // barrier.
                continue;
            }
            // Cones start at 60% of the straight and the weight stands at 80%, so on 100 units
            // they are 20 apart.
            if (Chance(0.45)) AddCones(road.At(f.Start + len * 0.6f));
            if (Chance(0.3 + 0.2 * plan.Sharpness))
                Add(TrackObjectKinds.BreakableWeight, road.At(f.Start + len * 0.8f), Lateral(3.5f), new Vector3(1.8f, 1.8f, 1.8f), color: "#6A6A78");
        }
        // Guarantees at least one trigger per level, halfway along the road when no straight
        // received one; the loop stops at three.
        if (triggers == 0) AddAnimationTrigger(road.Length * 0.5f);
        if (plan.Water)
        {
            // These vectors hold the ground plane, so their Y is the world Z. The water covers the
            // bounding rectangle of the road plus 80 units on each side.
            var min = new Vector2(road.Stations.Min(s => s.Position.X), road.Stations.Min(s => s.Position.Z));
            var max = new Vector2(road.Stations.Max(s => s.Position.X), road.Stations.Max(s => s.Position.Z));
            var centre = (min + max) / 2f;
            _objects.Add(new TrackObjectData
            {
                Kind = TrackObjectKinds.Water, Position = new Vector3(centre.X, groundHeight + 0.4f, centre.Y),
                Size = new Vector3(max.X - min.X + 160, 0.1f, max.Y - min.Y + 160), Color = "#3A78B8",
            });
        }
    }

    void AddCones(Station s)
    {
        var start = Lateral(2f);
        // The upper bound is exclusive, so there are 3, 4 or 5 cones.
        var count = rng.Next(3, 6);
        // The cones form a slanting row, each 0.8 further along and 1.1 further right. With four
        // cones the offsets from start are -2.2, -1.1, 0 and 1.1.
        for (var i = 0; i < count; i++)
            Add(TrackObjectKinds.SleepingObstacle, road.At(s.Distance + i * 0.8f), start + (i - count / 2f) * 1.1f, new Vector3(0.5f, 0.8f, 0.5f), color: "#FF7020");
    }

    void AddAnimationTrigger(float distance)
    {
        var at = road.At(distance);
        // The barrier stands 32 units past the trigger. It starts 2 units outside the left edge
        // and travels roadWidth + 4, ending 2 units outside the right one: on a road 10 wide, from
        // -7 to 7.
        var ahead = road.At(distance + 32);
        var animated = new List<TrackObjectData>
        {
            // a barrier that sweeps across the road ahead of the trigger
            new()
            {
                Kind = TrackObjectKinds.AnimatedObstacle, Position = Offset(ahead, -Half - 2f, 0.6f), Yaw = ahead.Yaw,
                Size = new Vector3(3f, 1.2f, 0.6f), EndOffset = ahead.Right * (roadWidth + 4f), EndYaw = 0,
                Duration = 2.4f, LoopCount = 2, LoopType = "Yoyo", Color = "#E03030",
            },
            new()
            {
                Kind = TrackObjectKinds.ColorChange, Position = Offset(at, Half + 1.2f, 0), Yaw = at.Yaw, Size = new Vector3(0.6f, 4f, 0.6f),
                Color = "#30D060", ToColor = "#FF3030", Duration = 0.5f, LoopCount = 4, LoopType = "Yoyo",
            },
            new() { Kind = TrackObjectKinds.Fx, Position = Offset(ahead, Half + 1.5f, 0.5f), Yaw = ahead.Yaw, Color = "#FFD040" },
            new() { Kind = TrackObjectKinds.Clip, Position = Offset(ahead, -Half - 1.2f, 0), Yaw = ahead.Yaw, Size = new Vector3(0.8f, 2.5f, 0.8f), Color = "#F0F0F0" },
        };
        // The animated parts are stored inside the trigger and not in _objects, so code that walks
        // the list must look into Animated to find them. The trigger spans the full width of the
        // road.
        _objects.Add(new TrackObjectData
        {
            Kind = TrackObjectKinds.AnimationTrigger, Position = Offset(at, 0, 0), Yaw = at.Yaw,
            Size = new Vector3(roadWidth, 4f, 2f), Animated = animated,
        });
    }

    public void PlaceScenery()
    {
        // Repeated names act as weights: two trees among five entries give a 40% chance of a tree.
        // An unknown theme index uses the same set as theme 0.
        var palette = plan.ThemeIndex switch
        {
            0 => new[] { "Tree", "Tree", "Pine", "Rock", "Building" },
            1 => new[] { "Cactus", "Cactus", "Rock", "Rock", "Building" },
            2 => new[] { "Tower", "Building", "Building", "Lamp", "Pine" },
            3 => new[] { "Pine", "Pine", "Pine", "Rock", "Building" },
            _ => new[] { "Tree", "Tree", "Pine", "Rock", "Building" },
        };
        // Pillars stand where the whole part of the distance is 12, 36, 60 and so on. They reach
        // from the ground to 0.35 below the road's position.
        foreach (var s in road.Stations.Where(s => (int)s.Distance % 24 == 12))
            _scenery.Add(new SceneryData { Kind = "Pillar", Position = new Vector3(s.Position.X, groundHeight, s.Position.Z), Yaw = s.Yaw, Height = s.Position.Y - groundHeight - 0.35f });
        foreach (var s in road.Stations.Where(s => (int)s.Distance % 48 == 30))
            foreach (var side in new[] { -1f, 1f })
            {
                // p keeps the height of the road while the lamp itself is put on the ground, so
                // the lamp's height includes the drop. A road 6 above the ground gives 6 + 5.5 =
                // 11.5.
                var p = Offset(s, side * (Half + 0.9f), 0);
                _scenery.Add(new SceneryData { Kind = "Lamp", Position = p with { Y = groundHeight }, Yaw = s.Yaw + (side < 0 ? 90 : -90), Height = p.Y - groundHeight + 5.5f });
            }
        for (var d = 20f; d < road.Length; d += 9f)
            foreach (var side in new[] { -1f, 1f })
            {
                if (!Chance(0.7)) continue;
                var s = road.At(d);
                // The power of 1.5 pulls scenery towards the road: a draw of 0.5 becomes 0.35, or
                // about 19 units beyond the minimum instead of 27.5.
                var dist = Half + 6f + MathF.Pow((float)rng.NextDouble(), 1.5f) * 55f;
                var p = s.Position + s.Right * (side * dist) + s.Forward * (float)(rng.NextDouble() * 6 - 3);
                var kind = palette[rng.Next(palette.Length)];
                var clearance = kind is "Building" or "Tower" ? Half + 14f : Half + 6f;
                // An object clear of its own station may still land on another part of a winding
                // road, so the whole road is checked. A rejected object is dropped and not tried
                // again.
                if (NearRoad(p, clearance)) continue;
                _scenery.Add(new SceneryData { Kind = kind, Position = p with { Y = groundHeight }, Yaw = (float)(rng.NextDouble() * 360), Scale = 0.8f + (float)rng.NextDouble() * 0.7f });
            }
        foreach (var side in new[] { -1f, 1f })
        {
            var s = road.At(8);
            _scenery.Add(new SceneryData { Kind = "Flag", Position = Offset(s, side * (Half + 0.8f), 0) with { Y = groundHeight }, Yaw = s.Yaw, Height = s.Position.Y - groundHeight + 4f });
            var f = road.At(road.Length - 30);
            _scenery.Add(new SceneryData { Kind = "Billboard", Position = Offset(f, side * (Half + 9f), 0) with { Y = groundHeight }, Yaw = f.Yaw + 180, Scale = 1.2f });
        }
        // far mountains along both sides, kept well away from every part of the road
        for (var d = 0f; d < road.Length; d += 140f)
            foreach (var side in new[] { -1f, 1f })
            {
                var s = road.At(d);
                // Mountains start 330 to 490 units to the side, and the 260 check below drops
                // those that come too near another stretch of the road.
                var p = s.Position + s.Right * (side * (330f + (float)rng.NextDouble() * 160f)) + s.Forward * (float)(rng.NextDouble() * 80 - 40);
                if (NearRoad(p, 260f)) continue;
                _scenery.Add(new SceneryData { Kind = "Mountain", Position = p with { Y = groundHeight }, Yaw = (float)(rng.NextDouble() * 360), Scale = 70f + (float)rng.NextDouble() * 60f });
            }
    }

    /// <summary>
    /// Compares squared distances in the ground plane only, so a road passing high above a point
    /// still counts as near. It tests every third station, which makes the result depend on how
    /// densely the stations are spaced.
    /// </summary>
    bool NearRoad(Vector3 p, float clearance)
    {
        var c2 = clearance * clearance;
        for (var i = 0; i < road.Stations.Count; i += 3)
        {
            var q = road.Stations[i].Position;
            var dx = p.X - q.X;
            var dz = p.Z - q.Z;
            if (dx * dx + dz * dz < c2) return true;
        }
        return false;
    }

    void Add(string kind, Station s, float lateral, Vector3 size, string? color = null) =>
        _objects.Add(new TrackObjectData { Kind = kind, Position = Offset(s, lateral, 0), Yaw = s.Yaw, Size = size, Color = color });

    /// <summary>
    /// A positive lateral value goes to the station's right and a negative one to its left; up is
    /// along the world Y axis, even on a slope.
    /// </summary>
    static Vector3 Offset(Station s, float lateral, float up) => s.Position + s.Right * lateral + new Vector3(0, up, 0);

    static PlacementData Place(Station s, float lateral, float up) => new() { Position = Offset(s, lateral, up), Yaw = s.Yaw };

    /// <summary>
    /// Gives a value from -max up to, but not including, max.
    /// </summary>
    float Lateral(float max) => ((float)rng.NextDouble() * 2f - 1f) * max;

    /// <summary>
    /// NextDouble is below 1, so a probability of 1 or more always succeeds and 0 never does. A
    /// number is drawn in either case.
    /// </summary>
    bool Chance(double p) => rng.NextDouble() < p;
}
