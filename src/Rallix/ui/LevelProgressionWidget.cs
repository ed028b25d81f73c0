using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The references of the race's level bar.</summary>
public sealed class LevelProgressionWidget : Component
{
    public SlicedImageFiller Progression { get; set; } = null!;
    /// <summary>The group showing the next level's number.</summary>
    public SceneObject NextLevel { get; set; } = null!;
    public Text NextLevelText { get; set; } = null!;
    public Text CurrentLevelText { get; set; } = null!;
    public ClickControllButton Respawn { get; set; } = null!;
}
