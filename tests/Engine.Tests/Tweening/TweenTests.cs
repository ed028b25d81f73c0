/*
 * Drives tweens and sequences with fixed 1/8 s frames, eight to the second, and checks values,
 * callbacks and state after an exact number of them. A tween reads and writes a local variable
 * through its getter and setter, so the tests can see each write and can also change the variable
 * behind its back. A sequence places tweens, gaps and callbacks on one timeline, which is built
 * before the first frame plays it. The tests go on to loops, early completion, killing, restarting
 * and refused calls.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // 1/8 s frames keep every time exact in binary floating point
    const float Frame = 0.125f;

    [Fact]
    public void Sequence_places_append_join_interval_and_callbacks_on_the_timeline()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0, y = 0;
        var calls = new List<(string, double)>();
        var seq = tweens.Sequence();
        seq.AppendCallback(() => calls.Add(("start", seq.Position)))
            .Append(tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(tweens.To(() => y, v => y = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add(("end", seq.Position)));
        // 1 s for the appended tween plus the 0.5 s interval; the joined tween starts alongside
        // the first and adds nothing.
        Assert.Equal(1.5f, seq.Duration);

        f.Frames(1);
        // The callback sits at 0 but runs in the first frame, when the position has already
        // advanced to 0.125.
        Assert.Equal([("start", 0.125)], calls);
        f.Frames(3);
        // At 0.5 s x is half-way and the shorter joined tween has already ended.
        Assert.Equal(0.5f, x, 5);
        Assert.Equal(2f, y, 5);
        f.Frames(4);
        Assert.Equal(1f, x, 5);
        Assert.Single(calls);
        // Eleven frames are 1.375 s, inside the interval; the end callback belongs to the twelfth,
        // at 1.5 s.
        f.Frames(3);
        Assert.Single(calls);
        Assert.True(seq.IsPlaying);
        f.Frames(1);
        Assert.Equal([("start", 0.125), ("end", 1.5)], calls);
        Assert.True(seq.IsComplete);
        Assert.False(seq.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_with_completion_jumps_to_the_end_and_runs_later_callbacks_only_when_asked(bool runCallbacks)
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0, y = 0;
        var fired = new List<string>();
        var seq = tweens.Sequence()
            .AppendCallback(() => fired.Add("early"))
            .Append(tweens.To(() => x, v => x = v, 1f, 1f))
            .AppendCallback(() => fired.Add("middle"))
            .Append(tweens.To(() => y, v => y = v, 5f, 1f))
            .OnComplete(() => fired.Add("complete"));
        // 0.5 s is half-way through the first tween, so the second has not begun when the sequence
        // is killed.
        f.Frames(4);
        Assert.Equal(["early"], fired);

        seq.Kill(complete: true, runCallbacks);

        Assert.Equal(1f, x);
        Assert.Equal(5f, y);
        // "early" has run already and must not repeat; the steps skipped by the jump run in
        // timeline order, with OnComplete last.
        Assert.Equal(runCallbacks ? ["early", "middle", "complete"] : ["early"], fired);
        Assert.False(seq.IsPlaying);
        // A value no tween would write: if it survives 20 more frames, the killed sequence has
        // stopped writing.
        x = 42;
        f.Frames(20);
        Assert.Equal(42f, x);
        Assert.Equal(runCallbacks ? 3 : 1, fired.Count);
    }

    [Fact]
    public void A_sequence_killed_from_a_callback_runs_no_further_step()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        var finished = false;
        // Declared before it is built, because the callback has to reach the sequence that
        // contains it.
        Sequence? seq = null;
        seq = tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => seq!.Kill(complete: true))
            .AppendCallback(() => finished = true)
            .AppendInterval(1f);
        // Both callbacks sit at 0.25 s, so the kill in the first must stop the second within the
        // same update, even with complete: true.
        f.Frames(10);
        Assert.False(finished);
        Assert.True(seq.IsKilled);
    }

    [Fact]
    public void Restarting_kills_the_old_sequence_without_its_late_steps()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        var finished = false;
        float fill = 1;
        Sequence Start()
        {
            finished = false;
            fill = 1;
            return tweens.Sequence()
                .Append(tweens.To(() => fill, v => fill = v, 0f, 1f))
                .AppendCallback(() => finished = true);
        }
        var first = Start();
        f.Frames(4);
        // Puts fill at 0 but leaves the final callback out, as callbacks are not asked for;
        // otherwise finished would be set by the old sequence.
        first.Kill(complete: true);
        var second = Start();
        Assert.False(finished);
        Assert.Equal(1f, fill);
        f.Frames(4);
        Assert.False(finished);
        // Strictly between the ends, because no ease is set and the exact half-way value depends
        // on the default.
        Assert.True(fill is > 0f and < 1f);
        // Nine frames in total are 1.125 s, just past the end of the second sequence.
        f.Frames(5);
        Assert.True(finished);
        Assert.True(second.IsComplete);
    }

    /// <summary>
    /// 1.25 s is a quarter into the second loop: Restart gives 0.25, Yoyo runs back to 0.75 and
    /// Incremental adds the finished loop for 1.25. At 2.25 s Yoyo runs forwards again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25, 0.25f)]
    [InlineData(LoopType.Restart, 2.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 1.25, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25, 0.25f)]
    [InlineData(LoopType.Incremental, 1.25, 1.25f)]
    [InlineData(LoopType.Incremental, 2.5, 2.5f)]
    public void Loops_follow_their_type(LoopType type, double at, float expected)
    {
        using var f = new EngineFixture(Frame);
        float x = 0;
        var tween = f.Scene.Tweens().To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        // The times are multiples of 0.125, so the division is exact and the cast drops nothing:
        // 1.25 is 10 frames.
        f.Frames((int)(at / Frame));
        Assert.Equal(expected, x, 5);
        Assert.True(tween.IsPlaying);
    }

    /// <summary>
    /// Yoyo ends where its last loop ends: at 1 after an odd number of loops, at the start value
    /// after an even one.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1f)]
    [InlineData(LoopType.Yoyo, 3, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Incremental, 3, 3f)]
    public void Loops_end_on_the_last_loop_end(LoopType type, int loops, float expected)
    {
        using var f = new EngineFixture(Frame);
        float x = 0;
        var done = 0;
        var tween = f.Scene.Tweens().To(() => x, v => x = v, 1f, 1f).SetLoops(loops, type).OnComplete(() => done++);
        // A loop takes 8 frames; the 4 extra ones would reveal a second OnComplete or a write
        // after the end.
        f.Frames(loops * 8 + 4);
        Assert.Equal(expected, x, 5);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, done);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)]
    [InlineData(LoopType.Incremental, 2f)]
    public void Completing_an_endless_loop_ends_the_loop_under_way(LoopType type, float expected)
    {
        using var f = new EngineFixture(Frame);
        float x = 0;
        var tween = f.Scene.Tweens().To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        // 1.25 s is inside the second loop, whose end is 1 for Restart, 0 for Yoyo on its way
        // back, and 2 for Incremental.
        f.Frames(10);
        tween.Kill(complete: true);
        Assert.Equal(expected, x, 5);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_each_loop_and_yoyo_plays_tweens_back()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0;
        var beeps = 0;
        var seq = tweens.Sequence()
            .AppendCallback(() => beeps++)
            .Append(tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Restart);
        f.Frames(10);
        // The callback stands at the start of the timeline, so by 1.25 s it has run once in each
        // of the two loops.
        Assert.Equal(2, beeps);
        Assert.Equal(0.25f, x, 5);
        f.Frames(10);
        Assert.True(seq.IsComplete);
        Assert.Equal(1f, x, 5);

        // x is 1 here, so this sequence goes down to 0 and back: at 1.25 s it has climbed to 0.25,
        // and at 2 s it is at 1 again.
        var yoyo = tweens.Sequence().Append(tweens.To(() => x, v => x = v, 0f, 1f).SetEase(Ease.Linear)).SetLoops(2, LoopType.Yoyo);
        f.Frames(10);
        Assert.Equal(0.25f, x, 5);
        f.Frames(6);
        Assert.Equal(1f, x, 5);
        Assert.True(yoyo.IsComplete);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_so_later_tweens_of_the_same_value_wait_their_turn()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0;
        var seen = new List<float>();
        // From fixes both start values, so they do not depend on what x holds when a loop begins.
        tweens.Sequence()
            .Append(tweens.To(() => x, v => x = v, 1f, 0.5f).From(0f).SetEase(Ease.Linear))
            .Append(tweens.To(() => x, v => x = v, 5f, 0.5f).From(4f).SetEase(Ease.Linear))
            .SetLoops(2)
            .OnUpdate(() => seen.Add(x));
        // 16 frames cover two loops of 1 s. The first loop's end shows as 0, the next loop's
        // start, while the last loop ends on 5.
        f.Frames(16);
        // at 0.5 s the second tween begins (later items win a shared instant); at 1 s the second loop begins
        // from the first tween's start, not from a stale value of the second
        Assert.Equal([0.25f, 0.5f, 0.75f, 4f, 4.25f, 4.5f, 4.75f, 0f, 0.25f, 0.5f, 0.75f, 4f, 4.25f, 4.5f, 4.75f, 5f], seen);
    }

    [Fact]
    public void Integer_tweens_round_and_reach_their_end()
    {
        using var f = new EngineFixture(Frame);
        var seen = new List<int>();
        var value = 0;
        f.Scene.Tweens().To(() => value, v => { value = v; seen.Add(v); }, 60, 1f).SetEase(Ease.Linear);
        f.Frames(10);
        // A frame adds 7.5, and halves go up: 22.5 gives 23 and 52.5 gives 53, where rounding to
        // even would give 22 and 52. The list stops at eight entries, so the two extra frames
        // write nothing.
        Assert.Equal([8, 15, 23, 30, 38, 45, 53, 60], seen);
    }

    [Fact]
    public void Tweens_run_in_scaled_time_unless_told_otherwise()
    {
        using var f = new EngineFixture(Frame);
        float scaled = 0, real = 0;
        f.Scene.Tweens().To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        f.Scene.Tweens().To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale();
        // A scale of 0 stops game time altogether, while the tween that ignores it still covers 4
        // · 0.125 = 0.5 s.
        f.Scene.Time.TimeScale = 0;
        f.Frames(4);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, real, 5);
    }

    [Fact]
    public void A_tween_bound_to_a_target_dies_with_it()
    {
        using var f = new EngineFixture(Frame);
        var obj = f.Scene.CreateObject("mover");
        // The tween writes to the object it is bound to, so it would go on moving a destroyed
        // object if the binding failed.
        var tween = f.Scene.Tweens().To(() => obj.Transform.LocalPosition, v => obj.Transform.LocalPosition = v, new System.Numerics.Vector3(10, 0, 0), 2f)
            .SetTarget(obj.Transform);
        f.Frames(2);
        f.Scene.Destroy(obj);
        // The last position is read after this frame, which gives the destruction time to take
        // effect.
        f.Frames(1);
        var last = obj.Transform.LocalPosition;
        f.Frames(5);
        Assert.True(tween.IsKilled);
        // Dying with the target is a plain kill: the tween does not jump to its end value.
        Assert.False(tween.IsComplete);
        Assert.Equal(last, obj.Transform.LocalPosition);
    }

    [Fact]
    public void Start_values_are_read_when_the_tween_first_plays()
    {
        using var f = new EngineFixture(Frame);
        float x = 0;
        var seq = f.Scene.Tweens().Sequence()
            .AppendInterval(0.5f)
            .Append(f.Scene.Tweens().To(() => x, v => x = v, 10f, 1f).SetEase(Ease.Linear));
        f.Frames(2);
        // Changed at 0.25 s, during the interval and so before the tween has read its start value.
        x = 6;
        f.Frames(4);
        // At 0.75 s the tween is a quarter done: 6 + (10 - 6) · 0.25 = 7. A start value read at
        // creation would give 2.5.
        Assert.Equal(7f, x, 4);
        Assert.True(seq.IsPlaying);
    }

    [Fact]
    public void A_restarted_sequence_plays_again_from_fresh_start_values_with_its_callbacks()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0;
        int ends = 0, completions = 0;
        var seq = tweens.Sequence()
            .Append(tweens.To(() => x, v => x = v, 2f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => ends++)
            .OnComplete(() => completions++);
        // Eight frames play the sequence and one more shows that the end is counted once.
        f.Frames(9);
        Assert.True(seq.IsComplete);
        Assert.Equal((2f, 1, 1), (x, ends, completions));

        x = 1;
        // A finished sequence can be restarted, and it reads x anew, so this pass runs from 1 to
        // 2.
        seq.Restart();
        Assert.True(seq.IsPlaying);
        f.Frames(4);
        Assert.Equal(1.5f, x, 5); // half-way from the value found when it played again
        f.Frames(5);
        Assert.Equal((2f, 2, 2), (x, ends, completions));

        // completed early, it keeps for another restart; its callbacks do not run
        x = 0;
        seq.Restart();
        f.Frames(2);
        seq.Complete();
        Assert.True(seq.IsComplete);
        // Complete moves x to its end value but leaves both counters at 2.
        Assert.Equal((2f, 2, 2), (x, ends, completions));
        x = 0;
        seq.Restart();
        f.Frames(9);
        Assert.Equal((2f, 3, 3), (x, ends, completions));
        // A finished sequence can still be restarted, yet it no longer counts as active.
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_error()
    {
        using var f = new EngineFixture(Frame);
        var tweens = f.Scene.Tweens();
        float x = 0;
        var inner = tweens.To(() => x, v => x = v, 1f, 1f);
        var seq = tweens.Sequence().Append(inner);
        // Once appended, a tween is controlled by its sequence, so it cannot be killed alone or
        // placed in a second sequence.
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        Assert.Throws<ArgumentException>(() => tweens.Sequence().Append(inner));
        // An endless tween has no end after which the next item could be placed.
        Assert.Throws<ArgumentException>(() => tweens.Sequence().Append(tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1)));
        // One frame starts the sequence, and from then on its timeline is closed to new items.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
        Assert.Throws<InvalidOperationException>(() => inner.Restart());
        // Complete needs an end to jump to and refuses an endless tween, whereas Kill(complete:
        // true) ends the loop under way.
        Assert.Throws<InvalidOperationException>(() => tweens.To(() => x, v => x = v, 1f, 1f).SetLoops(-1).Complete());
        seq.Kill();
        // Killing is final: unlike a completed sequence, a killed one cannot be restarted.
        Assert.Throws<InvalidOperationException>(() => seq.Restart());
        Assert.Throws<ArgumentOutOfRangeException>(() => tweens.To(() => x, v => x = v, 1f, -1f));
    }
}
