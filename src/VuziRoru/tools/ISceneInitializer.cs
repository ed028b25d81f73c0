namespace VuziRoru.Tools;

/// <summary>Sets up a scene once it has loaded.</summary>
public interface ISceneInitializer
{
    void InitializeScene();
}
