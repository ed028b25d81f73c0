namespace Engine.Ui;

/// <summary>
/// How a graphic is drawn beyond its colour: named float properties read by its shader. The fill shader
/// (<see cref="CreateFill"/>) shows only the part of the mesh whose second uv channel has x ≤ "_Fill"
/// (0..1, 1 when unset), so an effect that writes each vertex's place in the whole rect into that channel
/// can cut a sliced image at a fraction. Materials are shared by reference; <see cref="Clone"/> makes a copy.
/// </summary>
public sealed class UiMaterial
{
    /// <summary>The id of "_Fill".</summary>
    public static readonly int FillId = PropertyToId("_Fill");

    readonly Dictionary<int, float> _floats = [];

    public string Name { get; set; } = "ui";
    /// <summary>Whether the fill shader is in use.</summary>
    public bool FillShader { get; init; }

    /// <summary>A new material with the fill shader, "_Fill" at 1.</summary>
    public static UiMaterial CreateFill() => new() { Name = "ui-fill", FillShader = true };

    /// <summary>A process-wide id for a property name, shared with mesh materials so an id means the same property on either kind.</summary>
    public static int PropertyToId(string name) => Engine.Rendering.Material.PropertyToId(name);

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(PropertyToId(name), value);
    public float GetFloat(int id, float fallback = 0) => _floats.TryGetValue(id, out var v) ? v : fallback;
    public float GetFloat(string name, float fallback = 0) => GetFloat(PropertyToId(name), fallback);
    public bool HasFloat(string name) => _floats.ContainsKey(PropertyToId(name));

    public UiMaterial Clone()
    {
        var copy = new UiMaterial { Name = Name, FillShader = FillShader };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }
}
