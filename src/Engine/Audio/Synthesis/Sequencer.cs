using System.Runtime.InteropServices;
namespace Engine.Audio.Synthesis;

/// <summary>
/// A tiny step sequencer: sixteen steps per bar; parts are drums, bass, chords, arpeggio and a lead melody that
/// is composed from the chords (chord tones on strong beats, steps between, phrases that repeat and answer).
/// Form letters, one per bar group: I intro (4 bars), A verse (8), B chorus (8), R break (4), O outro (4).
/// </summary>
public static class Sequencer
{
    static readonly string[] Rhythms =
    [
        "x-x-x---x-x-x---x-----x-x-------",
        "x--x--x-x---x-x-x--x--x-x-------",
        "x.x.x.x-x---x---x.x.x.x-x-------",
        "x---x-x-x---x.x.x---x-x-x-------",
        "..x-x-x-x---x---..x-x-x-x-x-----",
    ];

    public static float[] Render(SongStyle style)
    {
        using var buffers = new SongBuffers();
        return Render(style, buffers).ToArray();
    }

    /// <summary>
    /// Renders <paramref name="style"/> into <paramref name="buffers"/>, which songs rendered one after another share
    /// (a song's buses are tens of megabytes); the result lives in them until their next use.
    /// </summary>
    public static ReadOnlySpan<float> Render(SongStyle style, SongBuffers buffers)
    {
        var bars = new List<char>();
        foreach (var part in style.Form)
            bars.AddRange(Enumerable.Repeat(part, part is 'A' or 'B' ? 8 : 4));
        var step = 60f / style.Bpm / 4f;
        var barSeconds = step * 16f;
        var total = bars.Count * barSeconds + 3f;
        var length = Dsp.Samples(total);
        // the buses may be longer than the song: what lands past its end is never read
        var drums = buffers.Bus(0, length);
        var bass = buffers.Bus(1, length);
        var pad = buffers.Bus(2, length);
        var lead = buffers.Bus(3, length);
        var arp = buffers.Bus(4, length);
        var duck = buffers.Bus(5, length);
        duck[..length].Fill(1f);
        var noise = new Noise(style.Seed);

        int At(int bar, int s)
        {
            var swing = s % 2 == 1 ? style.Swing * step : 0f;
            return (int)((bar * barSeconds + s * step + swing) * Dsp.Rate);
        }

        var verseMelody = Compose(style, style.VerseChords, style.Seed * 31 + 7);
        var chorusMelody = Compose(style, style.ChorusChords, style.Seed * 17 + 3);
        var sectionStart = 0;
        for (var b = 0; b < bars.Count; b++)
        {
            var kind = bars[b];
            if (b == 0 || bars[b - 1] != kind || (kind is 'A' or 'B' && b - sectionStart == 8)) sectionStart = b;
            var inSection = b - sectionStart;
            var sectionLength = kind is 'A' or 'B' ? 8 : 4;
            var lastBarOfSection = inSection == sectionLength - 1;
            var chords = kind == 'B' ? style.ChorusChords : style.VerseChords;
            var degree = chords[inSection % chords.Length];
            var chord = Chord(style, degree);
            var outroFade = kind == 'O' ? 1f - inSection / 4f * 0.7f : 1f;
            var isFinalBar = b == bars.Count - 1;

            // drums
            var drumsOn = kind switch { 'I' => inSection >= 2, 'R' => false, _ => true };
            if (inSection == 0 && kind is 'A' or 'B' or 'O') Instruments.Crash(drums, At(b, 0), 0.22f, ref noise);
            if (isFinalBar)
            {
                Instruments.Kick(drums, At(b, 0), 1f, ref noise);
                Instruments.Crash(drums, At(b, 0), 0.3f, ref noise);
                AddDuck(duck, At(b, 0));
            }
            else if (drumsOn) PlayDrums(style, drums, duck, b, lastBarOfSection && kind != 'O', At, ref noise, outroFade);
            for (var s = 0; s < 16 && !isFinalBar; s++)
                if (kind == 'R' || kind == 'I' || s % 2 == 0 || style.Drums == DrumStyle.Funk)
                    Instruments.Hat(drums, At(b, s), (s % 4 == 2 ? 0.5f : 0.32f) * outroFade * (kind == 'R' ? 0.6f : 1f), false, ref noise);

            // chords: one swell per bar (the intro opens its filter bar by bar)
            var padCutoff = kind == 'I' ? 500f + inSection * 450f : kind == 'R' ? 1400f : 2000f;
            var padHold = isFinalBar ? barSeconds * 1.2f : barSeconds * 0.98f;
            foreach (var note in chord) Instruments.Pad(pad, At(b, 0), note, padHold, 0.32f * outroFade, padCutoff, ref noise);

            // bass
            var bassRoot = chord[0] - 24;
            while (bassRoot < 38) bassRoot += 12;
            if (kind != 'I' && kind != 'R' && !isFinalBar) PlayBass(style, bass, b, bassRoot, step, At, outroFade);
            if (isFinalBar) Instruments.Bass(bass, At(b, 0), bassRoot, barSeconds, 0.9f, 0.5f);

            // arpeggio in the chorus and the break
            if (kind is 'B' or 'R')
                for (var s = 0; s < 16; s++)
                {
                    var note = chord[(s + (s / 4)) % chord.Length] + 12 + (s % 8 >= 6 ? 12 : 0);
                    Instruments.Pluck(arp, At(b, s), note, (s % 4 == 0 ? 0.5f : 0.32f) * (kind == 'R' ? 0.7f : 1f));
                }

            // melody
            if (kind is 'A' or 'B' or 'R')
            {
                var melody = kind == 'B' ? chorusMelody : verseMelody;
                var doubled = kind == 'B' && b >= bars.Count - 12;
                var barInMelody = (kind == 'R' ? inSection + 4 : inSection) % 8;
                foreach (var (s, len, midi) in melody[barInMelody])
                {
                    var hold = len * step * 0.92f;
                    var velocity = kind == 'R' ? 0.5f : kind == 'A' ? 0.7f : 0.85f;
                    PlayLead(style, lead, At(b, s), midi, hold, velocity);
                    // the last chorus doubles the tune an octave down
                    if (doubled) PlayLead(style, lead, At(b, s), midi - 12, hold, velocity * 0.55f);
                }
            }
        }

        // mix: the kick ducks the bass and the chords, the lead gets an echo, lead and chords share a room
        for (var i = 0; i < length; i++) { bass[i] *= duck[i]; pad[i] *= 0.55f + 0.45f * duck[i]; }
        Dsp.Echo(lead[..length], step * 3f, 0.35f, 0.3f);
        // the ducking is applied: its bus holds the room send, and the drums' bus the mix
        var room = duck;
        for (var i = 0; i < length; i++) room[i] = lead[i] * 0.5f + pad[i] * 0.6f + arp[i] * 0.5f + drums[i] * 0.08f;
        var wet = buffers.Bus(6, length);
        Dsp.Reverb(room[..length], wet[..length], 0.035f, 0.8f, 0.4f);
        var mix = drums[..length];
        for (var i = 0; i < length; i++)
            mix[i] = drums[i] * 0.8f + bass[i] * 0.42f + pad[i] * 0.34f + lead[i] * 0.45f + arp[i] * 0.16f + wet[i] * 0.26f;
        // a steady tail: fade the last second so the song ends on its final chord
        var tail = Dsp.Samples(2.5f);
        for (var i = 0; i < tail; i++) mix[length - 1 - i] *= MathF.Pow(i / (float)tail, 1.5f);
        Dsp.DcBlock(mix);
        Dsp.Finish(mix, 0.89f, 1.3f);
        Dsp.Edges(mix);
        return mix;
    }

    static void AddDuck(Span<float> duck, int at)
    {
        var n = Dsp.Samples(0.3f);
        for (var i = 0; i < n && at + i < duck.Length; i++)
            duck[at + i] = MathF.Min(duck[at + i], 1f - 0.55f * Dsp.Decay(i * Dsp.Dt, 0.09f));
    }

    static void PlayDrums(SongStyle style, Span<float> bus, Span<float> duck, int bar, bool fill, Func<int, int, int> at, ref Noise noise, float gain)
    {
        var (kicks, snares, ghosts) = style.Drums switch
        {
            DrumStyle.FourOnFloor => (new[] { 0, 4, 8, 12 }, new[] { 4, 12 }, new[] { 14 }),
            DrumStyle.Rock => (new[] { 0, 3, 8, 10 }, new[] { 4, 12 }, new[] { 7, 15 }),
            _ => (new[] { 0, 3, 10 }, new[] { 4, 12 }, new[] { 7, 9, 15 }),
        };
        foreach (var s in kicks)
        {
            Instruments.Kick(bus, at(bar, s), 0.62f * gain, ref noise);
            AddDuck(duck, at(bar, s));
        }
        foreach (var s in snares)
        {
            if (fill && s == 12) continue;
            if (style.Drums == DrumStyle.FourOnFloor) Instruments.Clap(bus, at(bar, s), 0.6f * gain, ref noise);
            Instruments.Snare(bus, at(bar, s), (style.Drums == DrumStyle.FourOnFloor ? 0.35f : 0.6f) * gain, ref noise);
        }
        foreach (var s in ghosts) Instruments.Snare(bus, at(bar, s), 0.14f * gain, ref noise);
        if (style.Drums == DrumStyle.FourOnFloor)
            for (var s = 2; s < 16; s += 4) Instruments.Hat(bus, at(bar, s), 0.22f * gain, true, ref noise);
        if (fill)
            for (var s = 12; s < 16; s++) Instruments.Snare(bus, at(bar, s), (0.3f + 0.1f * (s - 12)) * gain, ref noise);
    }

    static void PlayBass(SongStyle style, Span<float> bus, int bar, int root, float step, Func<int, int, int> at, float gain)
    {
        (int Step, int Length, int Offset)[] pattern = style.Bass switch
        {
            BassStyle.Pump => [(0, 2, 0), (2, 2, 12), (4, 2, 0), (6, 2, 12), (8, 2, 0), (10, 2, 12), (12, 2, 0), (14, 2, 7)],
            BassStyle.Gallop => [(0, 1, 0), (2, 1, 0), (3, 1, 0), (4, 1, 0), (6, 1, 0), (7, 1, 0), (8, 1, 0), (10, 1, 0), (11, 1, 0), (12, 1, 12), (14, 1, 10), (15, 1, 7)],
            _ => [(0, 3, 0), (3, 1, 12), (6, 2, 7), (8, 2, 0), (11, 1, 10), (12, 2, 12), (14, 1, 7), (15, 1, 5)],
        };
        var brightness = style.Bass == BassStyle.Gallop ? 0.8f : 0.55f;
        foreach (var (s, len, offset) in pattern)
            Instruments.Bass(bus, at(bar, s), root + offset, len * step * 0.85f, (s % 4 == 0 ? 0.95f : 0.75f) * gain, brightness);
    }

    static void PlayLead(SongStyle style, Span<float> bus, int at, int midi, float hold, float velocity)
    {
        switch (style.Lead)
        {
            case LeadVoice.Bright: Instruments.Lead(bus, at, midi, hold, velocity, 0.5f, 4200f); break;
            case LeadVoice.Dark: Instruments.Lead(bus, at, midi, hold, velocity, 0.25f, 2600f); break;
            default: Instruments.Keys(bus, at, midi, hold, velocity * 0.9f); break;
        }
    }

    /// <summary>The scale's notes of the chord on <paramref name="degree"/> (0-based): root, third, fifth, seventh.</summary>
    static int[] Chord(SongStyle style, int degree) =>
        [Note(style, degree), Note(style, degree + 2), Note(style, degree + 4), Note(style, degree + 6)];

    static int Note(SongStyle style, int degree)
    {
        var n = style.Scale.Length;
        var octave = (int)MathF.Floor(degree / (float)n);
        return style.RootMidi + octave * 12 + style.Scale[((degree % n) + n) % n];
    }

    /// <summary>
    /// Eight bars of melody over <paramref name="chords"/>: a two-bar phrase, its echo with a new ending, a
    /// contrasting phrase, and the first phrase again ending on the root. Notes are (step, length, midi).
    /// </summary>
    static List<(int Step, int Length, int Midi)>[] Compose(SongStyle style, int[] chords, uint seed)
    {
        var rng = new Noise(seed);
        var bars = new List<(int, int, int)>[8];
        for (var i = 0; i < 8; i++) bars[i] = [];
        var first = Rhythms[(int)(rng.Unit() * Rhythms.Length) % Rhythms.Length];
        var second = Rhythms[(int)(rng.Unit() * Rhythms.Length) % Rhythms.Length];
        var degree = 7 + 2; // around the third above the octave
        var replay = rng;
        var phraseA = Phrase(style, chords, 0, first, ref degree, ref rng);
        var phraseB = Phrase(style, chords, 4, second, ref degree, ref rng);
        Place(bars, 0, phraseA);
        Place(bars, 2, Answer(style, chords, 2, phraseA, ref rng));
        Place(bars, 4, phraseB);
        // the first phrase's rhythm and contour again, fitted to the last two bars' chords
        var again = 7 + 2;
        var ending = Phrase(style, chords, 6, first, ref again, ref replay);
        // resolve the last note onto the root of the last chord, held
        if (ending.Count > 0)
        {
            var last = ending[^1];
            var root = chords[7 % chords.Length];
            var home = new[] { root, root + 7, root + 14 }.MinBy(d => System.Math.Abs(d - last.Degree));
            ending[^1] = (last.Step, 32 - last.Step, home);
        }
        Place(bars, 6, ending);
        return bars.Select(b => b.Select(n => (n.Item1, n.Item2, Note(style, n.Item3))).ToList()).ToArray();
    }

    static List<(int Step, int Length, int Degree)> Phrase(SongStyle style, int[] chords, int firstBar, string rhythm, ref int degree, ref Noise rng)
    {
        var notes = new List<(int, int, int)>();
        for (var s = 0; s < rhythm.Length; s++)
        {
            if (rhythm[s] != 'x') continue;
            var length = 1;
            while (s + length < rhythm.Length && rhythm[s + length] == '-') length++;
            var chordDegree = chords[(firstBar + s / 16) % chords.Length];
            if (s % 4 == 0)
            {
                // strong beat: the chord tone nearest to where the line is
                var best = degree;
                var bestDistance = int.MaxValue;
                for (var k = -7; k <= 7; k++)
                {
                    var d = degree + k;
                    if (d is < 5 or > 14) continue;
                    var rel = ((d - chordDegree) % 7 + 7) % 7;
                    if (rel is not (0 or 2 or 4)) continue;
                    // nearby, but rarely the same note again
                    var distance = System.Math.Abs(k) * 2 + (k == 0 ? 4 : 0) + (rng.Unit() < 0.5f ? 1 : 0);
                    if (distance < bestDistance) { bestDistance = distance; best = d; }
                }
                degree = best;
            }
            else
            {
                // a step or a skip, leaning back towards the middle of the range the further the line strays
                var size = rng.Unit() < 0.7f ? 1 : 2;
                var towardsMiddle = rng.Unit() < 0.5f + 0.1f * System.Math.Abs(degree - 9);
                var up = degree < 9 ? towardsMiddle : degree > 9 ? !towardsMiddle : rng.Unit() < 0.5f;
                degree += up ? size : -size;
            }
            degree = System.Math.Clamp(degree, 4, 15);
            notes.Add((s, length, degree));
        }
        return notes;
    }

    static List<(int Step, int Length, int Degree)> Answer(SongStyle style, int[] chords, int firstBar, List<(int Step, int Length, int Degree)> phrase, ref Noise rng)
    {
        var answer = new List<(int, int, int)>(phrase);
        var degree = answer.Count > 2 ? answer[^3].Item3 : 9;
        var tail = Phrase(style, chords, firstBar, new string('.', 16) + "x-x-x-------....", ref degree, ref rng);
        answer.RemoveAll(n => n.Item1 >= 16);
        answer.AddRange(tail);
        return answer;
    }

    static void Place(List<(int, int, int)>[] bars, int firstBar, List<(int Step, int Length, int Degree)> phrase)
    {
        foreach (var (s, len, d) in phrase) bars[firstBar + s / 16].Add((s % 16, len, d));
    }
}

/// <summary>
/// The large buses of <see cref="Sequencer.Render(SongStyle, SongBuffers)"/>, kept for the next song, in native memory
/// so that disposing them gives the memory back at once (tens of megabytes the garbage collector would otherwise
/// keep). Not thread-safe.
/// </summary>
public sealed unsafe class SongBuffers : IDisposable
{
    readonly float*[] _buses = new float*[7];
    readonly int[] _lengths = new int[7];

    /// <summary>Bus <paramref name="index"/>, zeroed, at least <paramref name="length"/> samples long; valid until disposed.</summary>
    internal Span<float> Bus(int index, int length)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_lengths[index] < length)
        {
            NativeMemory.Free(_buses[index]);
            _buses[index] = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
            _lengths[index] = length;
        }
        var bus = new Span<float>(_buses[index], _lengths[index]);
        bus.Clear();
        return bus;
    }

    bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (var i = 0; i < _buses.Length; i++)
        {
            NativeMemory.Free(_buses[i]);
            _buses[i] = null;
        }
    }
}
