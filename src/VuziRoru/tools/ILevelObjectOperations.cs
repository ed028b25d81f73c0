using System.Numerics;

namespace VuziRoru.Tools;

/// <summary>What a 2D level builder may do to a placed object.</summary>
public interface ILevelObjectOperations
{
    /// <summary>Lays the object between two points.</summary>
    void SetPositions(Vector2 startPos, Vector2 endPos);
}
