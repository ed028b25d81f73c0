/*
 * Checks the synthesised sounds as data, without playing them: loudness and centring, the length
 * and variety of the music, the seam of looping clips, the WAV files and the conversion of float
 * samples. The sound bank is created once in the fixture and shared, so a test must not change it.
 * The last two tests leave the bank alone and build their own clip or render songs directly
 * through Sequencer.
 */
using Engine.Audio;
using Engine.Audio.Synthesis;
using Rallix.Content;

namespace Rallix.Tests.Content;

/// <summary>
/// xUnit builds the fixture once for the test class but a new SoundBankTests for each test;
/// creating the bank in that constructor would repeat the whole synthesis every time.
/// </summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Create();
}

public class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    readonly SoundBank _bank = fixture.Bank;

    [Fact]
    public void Every_clip_is_audible_and_none_clips()
    {
        Assert.Equal(15, _bank.All.Count);
        foreach (var clip in _bank.All)
        {
            Assert.True(clip.Rms > 0.05f, $"{clip.Name} is too quiet: RMS {clip.Rms:0.000}");
            Assert.InRange(clip.Peak, 0.6f, 0.95f);
            Assert.True(clip.ClippedShare == 0f, $"{clip.Name} has {clip.ClippedShare:P3} of samples at full scale");
            Assert.Equal(44100, clip.SampleRate);
            // a constant offset wastes headroom and thumps when a clip starts
            double sum = 0;
            foreach (var x in clip.Samples) sum += x;
            // Dividing by short.MaxValue brings the mean to the scale of -1 to 1, so the limit of
            // 0.01 is about 328 sample units.
            var mean = sum / clip.SampleCount / short.MaxValue;
            Assert.True(System.Math.Abs(mean) < 0.01, $"{clip.Name} sits off centre by {mean:0.0000}");
        }
    }

    [Fact]
    public void The_music_tracks_last_over_a_minute_and_differ_in_tempo_and_sound()
    {
        Assert.Equal(3, _bank.Music.Count);
        foreach (var track in _bank.Music)
        {
            Assert.True(track.Length >= 60f, $"{track.Name}: {track.Length:0.0} s");
            // no long silence inside: every 2 s window carries sound
            var window = 2 * track.SampleRate;
            // The windows stop 3 seconds before the end, so a quiet ending is allowed. In a track
            // of exactly 60 s the last window starts at 54 s, because 56 is below 57 and 58 is
            // not.
            for (var start = 0; start + window < track.SampleCount - 3 * track.SampleRate; start += window)
            {
                var peak = 0;
                // The cast to int is needed: the absolute value of -32768 does not fit in a short,
                // and Math.Abs would throw.
                foreach (var s in track.Samples.Slice(start, window)) peak = System.Math.Max(peak, System.Math.Abs((int)s));
                Assert.True(peak > 3000, $"{track.Name} is nearly silent at {start / (float)track.SampleRate:0} s");
            }
        }
        // Three distinct values mean that no two tracks have the same length in whole seconds; the
        // next line does the same for the loudness of the fireworks.
        Assert.Equal(3, _bank.Music.Select(m => System.Math.Round(m.Length)).Distinct().Count());
        Assert.Equal(3, _bank.Fireworks.Select(m => System.Math.Round(m.Rms, 3)).Distinct().Count());
    }

    [Fact]
    public void Looping_clips_join_their_end_to_their_start_without_a_jump()
    {
        foreach (var clip in new[] { _bank.EngineLoop, _bank.IdleRumble })
        {
            var s = clip.Samples;
            // the step across the seam is no bigger than the steps inside the clip
            var seam = System.Math.Abs(s[0] - s[^1]);
            var largest = 0;
            for (var i = 1; i < s.Length; i++) largest = System.Math.Max(largest, System.Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= largest, $"{clip.Name}: seam step {seam}, largest inner step {largest}");
        }
    }

    [Fact]
    public void Clips_written_as_wav_files_read_back_as_16_bit_mono_pcm()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rallix-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = _bank.WriteWavFiles(folder);
            Assert.Equal(_bank.All.Count, paths.Count);
            // The offsets follow a plain 44-byte WAV header: channel count at 22, sample rate at
            // 24, bits per sample at 34 and data size at 40. An extra chunk before the data would
            // shift them.
            var chime = File.ReadAllBytes(Path.Combine(folder, "menu_chime.wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(chime, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(chime, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(chime, 22));      // mono
            Assert.Equal(44100, BitConverter.ToInt32(chime, 24));
            Assert.Equal(16, BitConverter.ToInt16(chime, 34));
            var data = BitConverter.ToInt32(chime, 40);
            Assert.Equal(_bank.MenuChime.SampleCount * 2, data);
            Assert.Equal(44 + data, chime.Length);
            // Each sample takes two bytes, so sample 1000 starts 2000 bytes after the header.
            Assert.Equal(_bank.MenuChime.Samples[1000], BitConverter.ToInt16(chime, 44 + 2000));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Samples_out_of_range_are_clipped_and_non_numbers_become_silence()
    {
        var clip = new AudioClip("odd", [2f, -3f, float.NaN, 0.5f]);
        // The scale is symmetric: -3 ends at -32767, not at -32768. The value 0.5 gives 16383.5,
        // which is rounded to 16384.
        Assert.Equal([short.MaxValue, -short.MaxValue, 0, (short)16384], clip.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("slow", [0f], 100));
    }

    [Fact]
    public void Songs_rendered_through_shared_buses_equal_songs_rendered_alone()
    {
        // ToList finishes every rendering without shared buses before the shared ones are first
        // used, which keeps the reference samples independent of them.
        var alone = new[] { Songs.SunnyRide, Songs.NightChase, Songs.GarageGroove }.Select(s => (Style: s, Samples: Sequencer.Render(s)))
            .OrderByDescending(r => r.Samples.Length).ToList();
        // longest first: the shorter ones then run in used buses with room to spill past their end
        using var buffers = new SongBuffers();
        foreach (var (style, samples) in alone)
            Assert.True(Sequencer.Render(style, buffers).SequenceEqual(samples), $"{style.Name} differs when rendered through shared buses");
        // Guards the test itself: with songs of equal length, nothing could be left in the buses
        // beyond the end of a shorter one.
        Assert.True(alone[0].Samples.Length > alone[^1].Samples.Length);
    }
}
