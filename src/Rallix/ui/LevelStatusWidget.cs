using Engine.Scene;
using Engine.Ui;

namespace Rallix.Ui;

/// <summary>One marker of the main menu's level strip (ordinary or boss).</summary>
public sealed class LevelStatusWidget : Component
{
    /// <summary>The level's one-based number.</summary>
    public Text LevelNumber { get; set; } = null!;
    /// <summary>The mark of a passed level.</summary>
    public SceneObject LevelMark { get; set; } = null!;
    /// <summary>The boss sign of a boss level not yet passed; null on ordinary markers.</summary>
    public SceneObject? BossStatus { get; set; }
    /// <summary>The ring around the marker of the level to play next.</summary>
    public SceneObject? Current { get; set; }
}
