using Engine.Physics;
using Engine.Scene;
using Engine.Services;

namespace Rallix.Race;

/// <summary>A weight that breaks into its fragments when the player's bike drives into it; bots pass through it.</summary>
public sealed class BrokeWeight : Behaviour
{
    const float DisposeDelay = 5f;

    /// <summary>The fragments.</summary>
    public List<RigidBody> weightParts { get; set; } = [];
    /// <summary>The intact weight.</summary>
    public List<Collider> weightBase { get; set; } = [];

    // the pieces leave the weight's hierarchy when it breaks, so the level's removal no longer reaches them
    readonly List<SceneObject> _detached = [];
    // game time at which the pieces are hidden; a field rather than a delayed call, which would allocate mid-race
    double _hideAt = double.NaN;

    protected override void Awake()
    {
        // the pieces' bodies are made now, with the level, rather than mid-race when it breaks
        var physics = Scene.Physics();
        foreach (var part in weightParts)
        {
            part.SceneObject.SetActive(false);
            physics.Preload(part.SceneObject);
        }
        _detached.Capacity = Transform.ChildCount;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var bike = other.SceneObject.GetComponent<BikeBehaviour>();
        if (bike == null || !bike.PlayerMarker.ActiveSelf || weightParts.Count == 0) return;
        Vibration.Of(Scene).Vibrate(BikeBehaviour.PowVibrationMs);
        bike.impactSound?.Play();
        foreach (var part in weightParts)
        {
            part.SceneObject.SetActive(true);
            part.IsKinematic = false;
        }
        for (var i = 0; i < Transform.ChildCount; i++) _detached.Add(Transform.GetChild(i).SceneObject);
        Transform.DetachChildren();
        _hideAt = Scene.Time.Time + DisposeDelay;
        foreach (var c in weightBase) c.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!(Scene.Time.Time >= _hideAt)) return;
        _hideAt = double.NaN;
        Dispose();
    }

    /// <summary>Takes the pieces it let go of along when the weight (with its level) is removed.</summary>
    protected override void OnDestroy()
    {
        foreach (var piece in _detached) Scene.Destroy(piece);
        _detached.Clear();
    }

    /// <summary>Hides every fragment (called by name 5 s after a break).</summary>
    public void Dispose()
    {
        foreach (var part in weightParts) part.SceneObject.SetActive(false);
    }
}
