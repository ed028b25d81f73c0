namespace Engine.Scene;

/// <summary>Per-frame work after Update, routines and main-thread continuations (animators, tweens, particles, audio).</summary>
/// <remarks>Systems run in ascending <see cref="FrameOrder"/>: animators 100, tweens 200, particles 300, audio 400.</remarks>
public interface IFrameSystem
{
    int FrameOrder { get; }
    void Tick(float deltaTime);
}
