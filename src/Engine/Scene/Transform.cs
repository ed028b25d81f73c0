using System.Numerics;
using Engine.Math;

namespace Engine.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// derived world values. Points map from local to world as v·S·R·T·parent (System.Numerics row vectors).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = [];
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    /// <summary>
    /// This is the live list, not a copy: a loop whose body can re-parent or detach children must
    /// iterate over a snapshot.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change here or above, so caches (physics, rendering) can tell.</summary>
    public int Version { get; private set; }

    /// <summary>Told of every change here or above (the physics world of a transform that carries a body).</summary>
    internal ITransformWatcher? Watcher;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }
    public Vector3 LocalEulerAngles { get => EngineMath.ToEuler(_localRotation); set => LocalRotation = EngineMath.Euler(value); }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x =
        // (14 - 10) / 2 = 2.
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products apply the right operand first, so the parent stands on the left here
        // but on the right in LocalToWorldMatrix.
        get => Parent == null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => EngineMath.ToEuler(Rotation); set => Rotation = EngineMath.Euler(value); }

    /// <summary>The product of the scales up the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = EngineMath.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;

    /// <summary>
    /// A zero scale on this node or an ancestor leaves no inverse; identity is returned then, and
    /// points pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Uses rotation alone, so scale and position have no effect and the vector keeps its length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Rotates about <paramref name="axis"/> (world axes) by <paramref name="degrees"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EngineMath.Deg2Rad);
        // On the left, q acts after the current rotation, about world axes; on the right it acts
        // first, about the object's own axes.
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => Rotation = EngineMath.LookRotation(worldTarget - Position);

    /// <summary>Re-parents this transform, keeping the world placement or the local values.</summary>
    /// <exception cref="InvalidOperationException">The new parent is this transform or one of its descendants.</exception>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        // Checked before anything changes, so a throw leaves the hierarchy intact; a cycle would
        // make the walks up the parents endless.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'.");
        // Read before Parent changes, because these getters go through the current parent.
        Vector3 pos = Position, scale = LossyScale;
        var rot = Rotation;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPlacement)
        {
            // Fields are written directly so that Touch runs once, after the whole placement is
            // consistent.
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            _localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocalMatrix);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        Touch();
        // Comes last because it can run enable and disable callbacks, which must see the new
        // parent and placement.
        SceneObject.OnParentChanged();
    }

    /// <summary>Unparents every child, keeping their world placement.</summary>
    public void DetachChildren()
    {
        // Runs backwards because each SetParent call removes that child from this list.
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.SceneObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>
    /// Only the list entry goes: the child's Parent stays set, and neither Touch nor the
    /// active-state refresh runs.
    /// </summary>
    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    void Touch()
    {
        Version++;
        Watcher?.TransformChanged(this);
        foreach (var c in _children) c.Touch();
    }

    /// <summary>
    /// A zero parent scale can't be divided out, so the world scale is kept as the local one
    /// instead of infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;
}
