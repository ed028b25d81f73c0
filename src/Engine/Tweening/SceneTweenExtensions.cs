namespace Engine.Tweening;

public static class SceneTweenExtensions
{
    /// <summary>The scene's tween runner (created on first use).</summary>
    public static TweenRunner Tweens(this Scene.Scene scene) => TweenRunner.Of(scene);
}
