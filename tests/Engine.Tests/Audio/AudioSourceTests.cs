/*
 * Checks the timing and state an AudioSource reports while no audio device is ready, using a clip
 * of exactly one second. Make returns a source on a new object together with its fixture, and the
 * tests advance frames of 0.1 s, so a frame count reads as tenths of a second. Checks sit a frame
 * to either side of an expected end, which keeps rounding at the exact boundary from deciding
 * them. Other tests cover level limits, starting with the scene and a clip whose samples arrive
 * late.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    // a second of a quiet tone at a low rate keeps the fixture small
    static readonly AudioClip OneSecond = new("tone", Enumerable.Range(0, 8000).Select(i => 0.2f * MathF.Sin(i * 0.3f)).ToArray(), 8000);

    /// <summary>
    /// The fixture comes back undisposed, and the caller owns it: each test takes it over with a
    /// using declaration.
    /// </summary>
    static (EngineFixture F, AudioSource Source) Make(bool loop = false, float frameTime = 0.1f)
    {
        var f = new EngineFixture(frameTime);
        var source = f.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = OneSecond;
        source.Loop = loop;
        return (f, source);
    }

    [Fact]
    public void Without_a_device_a_one_shot_reports_playing_for_its_length_in_real_time()
    {
        var (f, source) = Make();
        using var _ = f;
        // The premise of the test: nothing but the source itself can be keeping time here.
        Assert.False(AudioDevice.IsReady);
        Assert.False(source.IsPlaying);
        f.Scene.Time.TimeScale = 0f; // a paused game still hears its sounds end
        source.Play();
        Assert.True(source.IsPlaying);
        f.Frames(9);
        Assert.True(source.IsPlaying, $"0.9 s into a 1 s clip (at {source.Time})");
        f.Frames(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_the_clip_and_stop_ends_it()
    {
        var (f, source) = Make();
        using var _ = f;
        source.Play();
        // 7 + 7 frames are 1.4 s, so without the restart the one-second clip would be over at the
        // later check.
        f.Frames(7);
        source.Play();
        Assert.Equal(0f, source.Time);
        f.Frames(7);
        Assert.True(source.IsPlaying, "restarted 0.7 s ago");
        source.Stop();
        Assert.False(source.IsPlaying);
        // A further frame shows that the update does not bring a stopped source back.
        f.Frames(1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The clip lasts 1 s divided by the pitch: at 2 that is 0.5 s or 5 frames, between 4 and 6,
    /// and at 0.5 it is 2 s or 20 frames, between 19 and 21.
    /// </summary>
    [Theory]
    [InlineData(2f, 4, 6)]   // twice as fast: done after half a second
    [InlineData(0.5f, 19, 21)]
    public void Pitch_changes_how_long_a_clip_plays(float pitch, int stillPlayingAfter, int doneAfter)
    {
        var (f, source) = Make();
        using var _ = f;
        source.Pitch = pitch;
        source.Play();
        f.Frames(stillPlayingAfter);
        Assert.True(source.IsPlaying);
        f.Frames(doneAfter - stillPlayingAfter);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_disabling_the_object_stops_it()
    {
        var (f, source) = Make(loop: true);
        using var _ = f;
        source.Play();
        // 3.5 s is three whole passes and a half, so the time has wrapped to about 0.5 and not
        // grown to 3.5.
        f.Frames(35);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.45f, 0.55f);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_start_and_a_source_without_a_clip()
    {
        using var f = new EngineFixture();
        var auto = f.Scene.CreateObject("music").AddComponent<AudioSource>();
        auto.Clip = OneSecond;
        // Set after the component was added, so the flag has to be read later, by the time the
        // first frame has run.
        auto.PlayOnStart = true;
        var empty = f.Scene.CreateObject("empty").AddComponent<AudioSource>();
        // Playing with no clip must neither throw nor count as playing.
        empty.Play();
        f.Frames(1);
        Assert.True(auto.IsPlaying);
        Assert.False(empty.IsPlaying);
    }

    [Fact]
    public void Listener_and_source_levels_are_clamped_to_their_ranges()
    {
        using var f = new EngineFixture();
        var audio = AudioSystem.Of(f.Scene);
        Assert.Same(audio, AudioSystem.Of(f.Scene));
        audio.ListenerVolume = 0f;
        Assert.Equal(0f, audio.ListenerVolume);
        audio.ListenerVolume = 7f;
        Assert.Equal(1f, audio.ListenerVolume);
        // NaN compares false with both bounds, yet it must come out as 0 and not pass through.
        audio.MusicVolume = float.NaN;
        Assert.Equal(0f, audio.MusicVolume);
        var source = f.Scene.CreateObject("s").AddComponent<AudioSource>();
        source.Volume = -1f;
        source.Pitch = 100f;
        Assert.Equal(0f, source.Volume);
        Assert.Equal(4f, source.Pitch);
    }

    [Fact]
    public void A_clip_that_is_not_ready_is_waited_for_and_then_played_from_its_start()
    {
        using var f = new EngineFixture(0.1f);
        var later = AudioClip.Later("track", 8000);
        var source = f.Scene.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = later;
        // A pending clip has length 0, which must not be mistaken for a clip that has already
        // ended.
        Assert.Equal(0f, later.Length);
        source.Play();
        f.Frames(30);
        Assert.True(source.IsPlaying, "waiting counts as playing");
        Assert.Equal(0f, source.Time);

        later.Fill(new float[8000]);
        Assert.True(later.WhenReady.IsCompleted);
        // The first frame after the samples arrive starts the clip at 0 without advancing it. The
        // next 9 frames reach 0.9 s and 2 more pass the end, as 8000 samples at 8000 Hz last one
        // second.
        f.Frames(1);
        Assert.Equal(0f, source.Time);
        f.Frames(9);
        Assert.True(source.IsPlaying, $"0.9 s into the clip once it arrived (at {source.Time})");
        f.Frames(2);
        Assert.False(source.IsPlaying, "the one-shot ends a second after it was ready, not after it was asked for");
        // A clip can be filled only once.
        Assert.Throws<InvalidOperationException>(() => later.Fill(new float[10]));
    }
}
