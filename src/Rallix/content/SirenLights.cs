/*
 * Recolours two materials on each update from the scene clock alone, so Red and Blue must both be
 * set before it first runs.
 */
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;

namespace Rallix.Content;

/// <summary>Flashes a police car's red and blue lights in turn.</summary>
public sealed class SirenLights : Behaviour
{
    public Material Red { get; set; } = null!;
    public Material Blue { get; set; } = null!;
    /// <summary>Flashes per second.</summary>
    public float Rate { get; set; } = 3f;

    static readonly Color RedOn = new(1f, 0.12f, 0.1f), RedOff = new(0.3f, 0.04f, 0.04f);
    static readonly Color BlueOn = new(0.15f, 0.4f, 1f), BlueOff = new(0.04f, 0.08f, 0.3f);

    protected override void Update()
    {
        // At rate 3, 0.1 s gives 0, even, red lit; 0.2 s gives 1, blue lit.
        var phase = (int)(Scene.Time.Time * Rate * 2) % 2 == 0;
        Red.Color = phase ? RedOn : RedOff;
        Blue.Color = phase ? BlueOff : BlueOn;
    }
}
