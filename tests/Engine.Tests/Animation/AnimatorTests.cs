/*
 * Drives an Animator through a headless scene at 0.02 s a frame and checks what it leaves on the
 * transform its clips move. Most tests build a Bike, whose template binds a one-second wheelie to
 * a trigger and a half-second roll to a bool, then set a parameter, advance frames and compare the
 * model with its rest pose. Parameters act only as frames run, so each check depends on the frame
 * count before it. The last test uses a bare object, to bind a trigger late and to a target that
 * does not exist.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Math;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    static readonly int Up = Animator.StringToHash("Up");
    static readonly int Roll = Animator.StringToHash("Roll");

    sealed class Bike : IDisposable
    {
        public readonly EngineFixture F = new(frameTime: 0.02f);
        public readonly Animator Animator;
        public readonly Engine.Scene.Transform Model;
        /// <summary>
        /// The rest pose is deliberately neither zero nor identity: a clip that reset its target to
        /// the origin, or wrote absolute values, would fail AssertAtRest.
        /// </summary>
        public static readonly Vector3 RestPosition = new(0, 0.5f, 0.2f);
        public static readonly Quaternion RestRotation = EngineMath.Euler(0, 0, 10);

        public Bike()
        {
            var root = F.Scene.Instantiate(new Engine.Scene.ObjectTemplate("bike", r =>
            {
                // The clip paths below and the two Find calls in the constructor use these names
                // relative to the root, so renaming an object means changing all of them.
                var visual = r.Scene.CreateObject("Visual", r.Transform);
                var model = r.Scene.CreateObject("Model", visual.Transform);
                model.Transform.LocalPosition = RestPosition;
                model.Transform.LocalRotation = RestRotation;
                r.AddComponent<Animator>()
                    .OnTrigger("Up", ClipLibrary.Wheelie("Visual/Model", degrees: 20f, seconds: 1f))
                    .WhileBool("Roll", ClipLibrary.Roll("Visual/Model", seconds: 0.5f));
            }));
            Animator = root.GetComponent<Animator>()!;
            Model = root.Transform.Find("Visual")!.Find("Model")!;
        }

        /// <summary>
        /// An unsigned angle from rest, so it cannot exceed 180: three quarters of a turn reads as
        /// 90, and a full turn as 0.
        /// </summary>
        public float Pitch => EngineMath.Angle(RestRotation, Model.LocalRotation);

        public void AssertAtRest(string when)
        {
            Assert.True(Vector3.Distance(RestPosition, Model.LocalPosition) < 1e-5f, $"{when}: position {Model.LocalPosition}");
            Assert.True(EngineMath.Angle(RestRotation, Model.LocalRotation) < 0.01f, $"{when}: rotation off by {Pitch}°");
            Assert.Equal(Vector3.One, Model.LocalScale);
        }

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Parameter_ids_are_stable_and_distinct()
    {
        // The literal pins the hash itself. A changed algorithm would still give distinct ids but
        // would fail here.
        Assert.Equal(1123244352, Up);
        Assert.Equal(Up, Animator.StringToHash("Up"));
        var names = new[] { "Up", "Roll", "Animate", "Pushed", "up", "" };
        Assert.Equal(names.Length, names.Select(Animator.StringToHash).Distinct().Count());
    }

    [Fact]
    public void A_trigger_plays_its_clip_once_and_the_target_ends_where_it_started()
    {
        using var bike = new Bike();
        bike.F.Frames(3);
        bike.AssertAtRest("before the trigger");

        bike.Animator.SetTrigger(Up);
        bike.F.Frames(13); // a quarter second: the front is up
        Assert.True(bike.Animator.IsPlaying());
        Assert.InRange(bike.Pitch, 15f, 21f);
        Assert.True(bike.Model.LocalPosition.Y > Bike.RestPosition.Y + 0.1f);
        Assert.False(bike.Animator.IsTriggerSet(Up), "a bound trigger is consumed");

        // 13 + 45 frames make 1.16 s, past the end of the one-second clip.
        bike.F.Frames(45);
        Assert.False(bike.Animator.IsPlaying());
        bike.AssertAtRest("after the clip");
    }

    [Fact]
    public void Setting_the_trigger_again_restarts_the_clip()
    {
        using var bike = new Bike();
        bike.Animator.SetTrigger(Up);
        // 0.8 s in. Had the second trigger been ignored, 13 more frames would reach 1.06 s and the
        // bike would be at rest, so a pitch above the late one proves the restart.
        bike.F.Frames(40); // late in the clip, settling down
        var late = bike.Pitch;
        bike.Animator.SetTrigger(Up);
        bike.F.Frames(13);
        Assert.True(bike.Pitch > late + 2f, $"restarted: {bike.Pitch}° against {late}°");
    }

    [Fact]
    public void A_bool_plays_its_clip_while_true_and_fades_back_to_rest_when_false()
    {
        using var bike = new Bike();
        bike.F.Frames(1);
        bike.Animator.SetBool(Roll, true);
        Assert.True(bike.Animator.GetBool(Roll));
        bike.F.Frames(12); // about half a roll, fully faded in
        Assert.InRange(bike.Pitch, 120f, 180f);
        // 62 frames are 1.24 s, more than two lengths of the 0.5 s clip, so only looping can keep
        // it playing.
        bike.F.Frames(50);
        Assert.True(bike.Animator.IsPlaying(), "a looping clip keeps going while the bool holds");

        bike.Animator.SetBool(Roll, false);
        // The fade has to finish within these 0.2 s.
        bike.F.Frames(10);
        Assert.False(bike.Animator.IsPlaying());
        bike.AssertAtRest("after the bool went false");
    }

    [Fact]
    public void A_pose_set_by_other_code_while_idle_becomes_the_new_rest()
    {
        using var bike = new Bike();
        bike.Animator.SetTrigger(Up);
        // 1.2 s outlasts the clip, so the animator is idle when the position is overwritten below.
        bike.F.Frames(60);
        bike.Model.LocalPosition = new Vector3(0, 2, 0);
        bike.Animator.SetTrigger(Up);
        bike.F.Frames(60);
        // Exact equality: the second play must hand back the very position it found, not one
        // rebuilt with rounding.
        Assert.Equal(new Vector3(0, 2, 0), bike.Model.LocalPosition);
    }

    [Fact]
    public void An_unbound_trigger_waits_and_a_missing_target_is_skipped_with_a_warning()
    {
        using var f = new EngineFixture();
        using var cap = Engine.Diagnostics.Log.Capture();
        var obj = f.Scene.CreateObject("obstacle");
        var animator = obj.AddComponent<Animator>();
        animator.SetTrigger("Animate");
        f.Frames(2);
        Assert.True(animator.IsTriggerSet(Animator.StringToHash("Animate")));

        // Binding the waiting trigger lets the next frames consume it, even though the path finds
        // no child to move.
        animator.OnTrigger("Animate", ClipLibrary.Hop("Missing"));
        f.Frames(2);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("Animate")));
        Assert.Contains(cap.Messages(Engine.Diagnostics.LogLevel.Warning), m => m.Contains("'Missing'"));
    }
}
