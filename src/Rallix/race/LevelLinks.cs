using System.Numerics;
using Engine.Effects;
using Engine.Scene;
using Engine.Splines;

namespace Rallix.Race;

/// <summary>
/// On the root of a level: where the road runs (road parts below it, or an authored spline), the start grid and the
/// particle systems that celebrate a finish.
/// </summary>
public sealed class LevelLinks : Component
{
    public const string VisualSplineName = "VisualSpline";

    SplineComponent? _visualSpline;

    /// <summary>Played by the result screen when the race ends with a finish.</summary>
    public ParticleSystem[] FinishParticleSystems { get; set; } = [];
    public StartPoints StartPoints { get; set; } = null!;
    /// <summary>The road's full width, metres.</summary>
    public float RoadWidth { get; set; } = 12f;
    /// <summary>True: the road points are the control points of <see cref="SplineComponent"/>; false: the road parts' points.</summary>
    public bool ImportPointsFromSpline { get; set; }
    /// <summary>The authored spline of the level, used when <see cref="ImportPointsFromSpline"/> is true.</summary>
    public SplineComponent? SplineComponent { get; set; }

    protected override void Awake()
    {
        if (!ImportPointsFromSpline)
        {
            var obj = Scene.CreateObject(VisualSplineName, Transform);
            _visualSpline = obj.AddComponent<SplineComponent>();
        }
        SplineComponent?.Rebuild(forceUpdateAll: true);
    }

    /// <summary>The road points in world space, recomputed on every read; a road-part level also shows them on its visual spline.</summary>
    public Vector3[] Points
    {
        get
        {
            if (ImportPointsFromSpline)
            {
                var authored = SplineComponent?.GetPoints(SplineSpace.World) ?? [];
                return Array.ConvertAll(authored, p => p.Position);
            }
            var list = new List<Vector3>();
            foreach (var part in SceneObject.GetComponentsInChildren<RoadPart>())
                foreach (var t in part.Points) list.Add(t.Position);
            var points = list.ToArray();
            _visualSpline?.SetPoints(Array.ConvertAll(points, p => new SplinePoint(p)), SplineSpace.World);
            return points;
        }
    }
}
