namespace Engine.Scene;

/// <summary>Steps the simulation once per fixed step, after every FixedUpdate, and then delivers the callbacks the step caused.</summary>
public interface IPhysicsSystem
{
    void Step(float deltaTime);
}
