namespace Engine.Physics;

/// <summary>The way from a scene to its physics world.</summary>
public static class ScenePhysics
{
    /// <summary>The scene's physics world, created on first use.</summary>
    public static PhysicsWorld Physics(this Engine.Scene.Scene scene) => scene.GetOrAddSystem(static s => new PhysicsWorld(s));
}
