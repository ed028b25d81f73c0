using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Draws <see cref="Mesh"/> with <see cref="Material"/> at its object's transform, in every camera that sees the object's layer.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>
    /// Skip the mesh in a view where all of it lies beyond the distance at which the fog hides a fogged material
    /// completely. Off by default: a fully fogged shape still shows as a silhouette against the sky above the
    /// horizon, so leave it off for shapes meant to be seen that way (far mountains).
    /// </summary>
    public bool CullInFog { get; set; }
    /// <summary>A cheaper stand-in for <see cref="Mesh"/> (fewer vertices), drawn in a view where all of the mesh lies
    /// farther than <see cref="FarDistance"/> from the eye. Null draws <see cref="Mesh"/> at every distance.</summary>
    public Mesh? FarMesh { get; set; }
    /// <summary>World units; see <see cref="FarMesh"/>.</summary>
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>This renderer's own copy of <see cref="Material"/>, made on first use so that changing it leaves
    /// every other user of the shared material alone; null without a material.</summary>
    public Material? InstanceMaterial
    {
        get
        {
            if (Material == null) return null;
            if (!ReferenceEquals(Material, _instance)) _instance = Material = Material.Clone();
            return _instance;
        }
    }

    Material? _instance;

    /// <summary>Adds a renderer for <paramref name="mesh"/> and <paramref name="material"/> to <paramref name="obj"/>.</summary>
    public static MeshRenderer Add(SceneObject obj, Mesh mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }
}
