using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace VuziRoru.Tools;

/// <summary>
/// A road segment of a 2D level drawn as one sprite standing along world up. <see cref="SetPositions"/> centres
/// it between two points and stretches it to their distance, but never turns it.
/// </summary>
public sealed class SimpleLine : Component, ILevelObject, ILevelObjectOperations, IDisposable
{
    SpriteRenderer? _spriteRenderer;

    public RoadDefinition _RoadDefinition { get; set; } = new();

    /// <summary>The sprite renderer on the line's object, looked up once (again if it is gone).</summary>
    /// <exception cref="InvalidOperationException">The object has no sprite renderer.</exception>
    public SpriteRenderer SpriteRenderer
    {
        get
        {
            if (_spriteRenderer is not { IsAlive: true })
                _spriteRenderer = GetComponent<SpriteRenderer>()
                    ?? throw new InvalidOperationException($"{SceneObject.Name} has no SpriteRenderer for its line.");
            return _spriteRenderer!;
        }
    }

    public RoadDefinition RoadDefinition => _RoadDefinition;

    public Vector2 Position => Flat(SpriteRenderer.Transform.Position);

    public Vector2 Down => Flat(Transform.Position - Vector3.UnitY * (SpriteRenderer.Size.Y * 0.5f));

    public Vector2 Up => Flat(Transform.Position + Vector3.UnitY * (SpriteRenderer.Size.Y * 0.5f));

    public Vector2 Size => SpriteRenderer.Size;

    public bool Dangerous => false;

    public void SetPositions(Vector2 startPos, Vector2 endPos)
    {
        var middle = (startPos + endPos) / 2;
        Transform.Position = new Vector3(middle, 0);
        SpriteRenderer.Size = new Vector2(SpriteRenderer.Size.X, Vector2.Distance(startPos, endPos));
    }

    public void Dispose() => Scene.Destroy(SceneObject);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
