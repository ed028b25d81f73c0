/*
 * Filters a signal one sample per call, carrying two state values forward, so each signal needs
 * its own instance.
 */
namespace Engine.Audio.Synthesis;

/// <summary>Trapezoidal state-variable filter: low, band and high pass from one update, stable at any cutoff.</summary>
public struct Svf
{
    float _ic1, _ic2;

    public (float Low, float Band, float High) Run(float x, float cutoffHz, float q)
    {
        // The upper clamp holds the tangent's argument to 0.45π, short of the pole at π/2.
        var g = MathF.Tan(MathF.PI * System.Math.Clamp(cutoffHz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
        var k = 1f / MathF.Max(q, 0.05f);
        var a1 = 1f / (1f + g * (g + k));
        var v3 = x - _ic2;
        var v1 = a1 * _ic1 + g * a1 * v3;
        var v2 = _ic2 + g * v1;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return (v2, v1, x - k * v1 - v2);
    }

    /// <summary>
    /// Each call advances the state, so take several outputs of one sample from a single Run.
    /// </summary>
    public float Low(float x, float cutoffHz, float q = 0.707f) => Run(x, cutoffHz, q).Low;
    public float Band(float x, float cutoffHz, float q) => Run(x, cutoffHz, q).Band;
    public float High(float x, float cutoffHz, float q = 0.707f) => Run(x, cutoffHz, q).High;
}
