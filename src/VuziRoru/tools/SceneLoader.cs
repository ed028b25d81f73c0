using Engine.Scene;

namespace VuziRoru.Tools;

/// <summary>Loads a scene asynchronously and runs its initializer once, at the first <see cref="Update"/> after the load has finished.</summary>
public sealed class SceneLoader
{
    readonly ISceneInitializer _sceneInitializer;
    readonly SceneLoadOperation _asyncOperation;
    bool _initialized;

    /// <exception cref="ArgumentException">The scene has no scene named <paramref name="levelName"/>.</exception>
    public SceneLoader(Scene scene, string levelName, ISceneInitializer sceneInitializer)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levelName);
        ArgumentNullException.ThrowIfNull(sceneInitializer);
        _sceneInitializer = sceneInitializer;
        _asyncOperation = scene.LoadSceneAsync(levelName);
    }

    /// <summary>The load's progress, 0 to 1.</summary>
    public float Progress => _asyncOperation.Progress;

    public bool IsDone => _asyncOperation.IsDone;

    /// <summary>Call each frame: runs the initializer once the load has finished, and only the first time.</summary>
    public void Update()
    {
        if (!_asyncOperation.IsDone || _initialized) return;
        _initialized = true;
        _sceneInitializer.InitializeScene();
    }
}
