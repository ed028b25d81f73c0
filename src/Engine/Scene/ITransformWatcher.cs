namespace Engine.Scene;

/// <summary>Hears of changes to the placement of the transforms it watches (see <see cref="Transform.Watcher"/>).</summary>
internal interface ITransformWatcher
{
    void TransformChanged(Transform transform);
}
