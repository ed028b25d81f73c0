namespace Engine.Scene;

/// <summary>Runs after every LateUpdate (the camera brain moves the real camera here).</summary>
public interface ILateSystem
{
    int LateOrder { get; }
    void LateTick(float deltaTime);
}
