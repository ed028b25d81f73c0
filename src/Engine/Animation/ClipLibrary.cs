using System.Numerics;

namespace Engine.Animation;

/// <summary>Ready-made clips for the game's templates; each targets the transform at <c>path</c> below the animator.</summary>
public static class ClipLibrary
{
    /// <summary>The front lifts by <paramref name="degrees"/> and settles back (trigger "Up" at the start of a ride).</summary>
    public static AnimationClip Wheelie(string path, float degrees = 22f, float seconds = 1.1f) => new AnimationClip("wheelie")
        .Rotation(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.25f, new Vector3(-degrees, 0, 0)),
            new Keyframe(seconds * 0.7f, new Vector3(-degrees * 0.8f, 0, 0)), new Keyframe(seconds, Vector3.Zero))
        .Position(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.25f, new Vector3(0, 0.15f, 0)), new Keyframe(seconds, Vector3.Zero));

    /// <summary>A whole barrel roll about the forward axis, looping while held (bool "Roll").</summary>
    public static AnimationClip Roll(string path, float seconds = 0.5f) => new AnimationClip("roll", loop: true)
        .Rotation(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.5f, new Vector3(0, 0, 180f)), new Keyframe(seconds, new Vector3(0, 0, 360f)))
        .Position(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.5f, new Vector3(0, 0.6f, 0)), new Keyframe(seconds, Vector3.Zero));

    /// <summary>A hop with a squash on landing and a wobble (trigger "Animate" of an obstacle).</summary>
    public static AnimationClip Hop(string path, float height = 1.2f, float seconds = 0.8f) => new AnimationClip("hop")
        .Position(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.35f, new Vector3(0, height, 0)), new Keyframe(seconds * 0.7f, Vector3.Zero))
        .Scale(path, new Keyframe(seconds * 0.6f, Vector3.One), new Keyframe(seconds * 0.75f, new Vector3(1.25f, 0.7f, 1.25f)), new Keyframe(seconds, Vector3.One))
        .Rotation(path, new Keyframe(0f, Vector3.Zero), new Keyframe(seconds * 0.35f, new Vector3(0, 90f, 8f)), new Keyframe(seconds * 0.7f, new Vector3(0, 180f, 0)), new Keyframe(seconds, new Vector3(0, 180f, 0)));

    /// <summary>A gentle looping pulse inviting a press (a hint while bool "Pushed" is false).</summary>
    public static AnimationClip Pulse(string path, float seconds = 0.9f) => new AnimationClip("pulse", loop: true)
        .Scale(path, new Keyframe(0f, Vector3.One), new Keyframe(seconds * 0.5f, new Vector3(1.15f)), new Keyframe(seconds, Vector3.One));

    /// <summary>Held pressed: a little smaller and lower (a hint while bool "Pushed" is true).</summary>
    public static AnimationClip Pressed(string path, float depth = 12f) => new AnimationClip("pressed")
        .Scale(path, new Keyframe(0f, Vector3.One), new Keyframe(0.08f, new Vector3(0.85f)))
        .Position(path, new Keyframe(0f, Vector3.Zero), new Keyframe(0.08f, new Vector3(0, -depth, 0)));
}
