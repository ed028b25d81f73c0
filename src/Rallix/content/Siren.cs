using Engine.Audio;

namespace Rallix.Content;

/// <summary>The police siren: a soft two-tone wail, synthesized once.</summary>
internal static class Siren
{
    static readonly Lazy<AudioClip> Shared = new(Make);

    public static AudioClip Clip => Shared.Value;

    static AudioClip Make()
    {
        const int rate = 44100;
        var samples = new float[rate * 2];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (double)rate;
            // glide between the two tones instead of jumping, so the loop has no click
            var f = 760 + 200 * System.Math.Sin(t * System.Math.PI);
            phase += f / rate;
            var s = System.Math.Sin(phase * 2 * System.Math.PI) * 0.6 + System.Math.Sin(phase * 4 * System.Math.PI) * 0.15;
            samples[i] = (float)(s * 0.5);
        }
        return new AudioClip("siren", samples, rate);
    }
}
