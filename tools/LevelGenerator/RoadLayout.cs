using System.Numerics;

namespace Rallix.Tools.LevelGenerator;

internal enum FeatureKind { Straight, Bend, Crest, Dip }

/// <summary>A stretch of road between two distances; for a bend, <see cref="Value"/> is the signed turn in degrees and
/// <see cref="Radius"/> its radius; for a crest or dip, the height.</summary>
internal sealed record Feature(FeatureKind Kind, float Start, float End, float Value, float Radius);

/// <summary>The centre line sampled every metre: position, heading (degrees, 0 = +z) and distance from the start.</summary>
internal readonly record struct Station(Vector3 Position, float Yaw, float Distance)
{
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0, MathF.Cos(Yaw * MathF.PI / 180f));
    /// <summary>Horizontal right of the direction of travel.</summary>
    public Vector3 Right => new(Forward.Z, 0, -Forward.X);
}

/// <summary>The road of one level: dense stations, the control points and the features along it.</summary>
internal sealed class RoadLayout
{
    public const float PointSpacing = 8f;
    public const float BaseHeight = 5f;
    public const float StartStraight = 70f;
    public const float EndStraight = 90f;
    public const float MaxHeading = 50f;
    /// <summary>Shortest crest that drops into a bend, metres: shorter ones throw even a careful rider off.</summary>
    const float MinDropCrest = 40f;
    /// <summary>Share of a dropping crest that lies before its bend: the bend starts at the top.</summary>
    const float DropLead = 0.5f;
    /// <summary>The stretch before the last straight, metres, where a fall can no longer be made up.</summary>
    const float FinalStretch = 400f;

    public List<Station> Stations { get; } = [];
    public List<Feature> Features { get; } = [];
    public List<Vector3> Points { get; } = [];
    public float Length => Stations[^1].Distance;

    public Station At(float distance) => Stations[Math.Clamp((int)MathF.Round(distance), 0, Stations.Count - 1)];

    /// <summary>Builds a road for <paramref name="plan"/>, retrying until it does not come near itself.</summary>
    public static RoadLayout Build(LevelPlan plan, Random rng)
    {
        for (var attempt = 0; ; attempt++)
        {
            var road = TryBuild(plan, rng);
            if (!road.CrossesItself() || attempt == 200) return road;
        }
    }

    static RoadLayout TryBuild(LevelPlan plan, Random rng)
    {
        var road = new RoadLayout();
        var segments = new List<Feature> { new(FeatureKind.Straight, 0, StartStraight, 0, 0) };
        var d = StartStraight;
        var heading = 0f;
        var lastWasBend = false;
        var drops = new List<Feature>();
        while (d < plan.Length - EndStraight)
        {
            if (lastWasBend || rng.NextDouble() < 0.3)
            {
                var len = Lerp(35, 110, (float)rng.NextDouble()) * (1.1f - 0.4f * plan.Sharpness);
                // near the finish every straight is long enough to end in a drop
                if (d > plan.Length - EndStraight - FinalStretch && plan.FinalDropChance >= 1) len = MathF.Max(len, DropLead * MinDropCrest + 12);
                segments.Add(new(FeatureKind.Straight, d, d + len, 0, 0));
                d += len;
                lastWasBend = false;
                continue;
            }
            // sharper bends come more often as the levels rise
            var sharp = MathF.Pow((float)rng.NextDouble(), 1.6f - plan.Sharpness);
            var radius = Lerp(95, 24, sharp);
            // a crest that drops straight into a bend: flown over at full speed, the bike lands beyond the road's edge
            var before = segments[^1];
            var drop = before.Kind == FeatureKind.Straight && before.Start > 0 && before.End - before.Start > DropLead * MinDropCrest + 6 && rng.NextDouble() < (d > plan.Length - EndStraight - FinalStretch ? plan.FinalDropChance : plan.DropChance);
            if (drop)
            {
                // the crest's far slope runs on into the bend, so a bike that takes off at the top comes down in it
                var crest = MathF.Min(Lerp(MinDropCrest, 56, (float)rng.NextDouble()), (before.End - before.Start - 6) / DropLead);
                drops.Add(new(FeatureKind.Crest, before.End - DropLead * crest, before.End + (1 - DropLead) * crest, plan.DropHeight + Lerp(-0.2f, 0.2f, (float)rng.NextDouble()), 0));
                radius = MathF.Min(radius, Lerp(30, 22, (float)rng.NextDouble()));
            }
            // the race cameras look along the general direction of travel (+z): headings stay within ±MaxHeading
            var sign = MathF.Abs(heading) > 15 && rng.NextDouble() < 0.8 ? -MathF.Sign(heading) : rng.NextDouble() < 0.5 ? -1 : 1;
            var room = MaxHeading - sign * heading;
            if (room < 20) { sign = -sign; room = MaxHeading - sign * heading; }
            var angle = MathF.Min(Lerp(drop ? 40 : 20, 100, (float)rng.NextDouble()), room);
            var arc = radius * angle * MathF.PI / 180f;
            segments.Add(new(FeatureKind.Bend, d, d + arc, sign * angle, radius));
            heading += sign * angle;
            d += arc;
            lastWasBend = true;
        }
        segments.Add(new(FeatureKind.Straight, d, d + EndStraight, 0, 0));
        d += EndStraight;
        road.Features.AddRange(segments);

        // crests and dips ride on straights long enough for them, never on the first or last one
        var phase = (float)rng.NextDouble() * 6.28f;
        var bumps = new List<Feature>(drops);
        foreach (var s in segments.Skip(1).SkipLast(1).Where(s => s.Kind == FeatureKind.Straight && s.End - s.Start > 45))
        {
            if (drops.Any(b => b.Start < s.End && b.End > s.Start)) continue;
            var r = rng.NextDouble();
            if (r < 0.35) bumps.Add(new(FeatureKind.Crest, s.Start + 5, s.End - 5, Lerp(2.5f, 3f + 4f * plan.Sharpness, (float)rng.NextDouble()), 0));
            // a dip's far side throws a fast bike up hard: kept shallow for its length
            else if (r < 0.6) bumps.Add(new(FeatureKind.Dip, s.Start + 5, s.End - 5, MathF.Min(Lerp(2f, 3.5f, (float)rng.NextDouble()), (s.End - s.Start) / 30f), 0));
        }
        road.Features.AddRange(bumps);

        var pos = Vector3.Zero;
        var yaw = 0f;
        var segIndex = 0;
        for (var dist = 0f; dist <= d + 0.001f; dist += 1f)
        {
            while (segIndex < segments.Count - 1 && dist >= segments[segIndex].End) segIndex++;
            var y = Height(dist, d, phase, bumps);
            road.Stations.Add(new Station(new Vector3(pos.X, y, pos.Z), yaw, dist));
            var seg = segments[segIndex];
            if (seg.Kind == FeatureKind.Bend) yaw += seg.Value / (seg.End - seg.Start);
            var f = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            pos += f;
        }
        for (var i = 0; i < road.Stations.Count; i += (int)PointSpacing) road.Points.Add(road.Stations[i].Position);
        if ((road.Stations.Count - 1) % (int)PointSpacing != 0) road.Points.Add(road.Stations[^1].Position);
        return road;
    }

    static float Height(float dist, float total, float phase, List<Feature> bumps)
    {
        // gentle rolling ground, flat over the grid and the finish
        var ease = SmoothStep(dist / 140f) * SmoothStep((total - dist) / 120f);
        var y = BaseHeight + 3.5f * (1f - MathF.Cos(dist / 210f + phase)) * ease;
        foreach (var b in bumps)
        {
            if (dist < b.Start || dist > b.End) continue;
            var t = (dist - b.Start) / (b.End - b.Start);
            var bump = b.Value * (1f - MathF.Cos(2f * MathF.PI * t)) / 2f;
            y += b.Kind == FeatureKind.Crest ? bump : -bump;
        }
        return y;
    }

    bool CrossesItself()
    {
        for (var i = 0; i < Stations.Count; i += 4)
            for (var j = i + 100; j < Stations.Count; j += 4)
            {
                var a = Stations[i].Position;
                var b = Stations[j].Position;
                var dx = a.X - b.X;
                var dz = a.Z - b.Z;
                if (dx * dx + dz * dz < 55f * 55f) return true;
            }
        return false;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float SmoothStep(float t) { t = Math.Clamp(t, 0f, 1f); return t * t * (3 - 2 * t); }
}
