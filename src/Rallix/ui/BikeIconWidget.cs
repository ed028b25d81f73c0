using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>One slot of the bike strip.</summary>
public sealed class BikeIconWidget : Component
{
    public Image Icon { get; set; } = null!;
    /// <summary>Draws the eye to an opened bike.</summary>
    public SceneObject Attention { get; set; } = null!;
    /// <summary>The bike is unlocked by a video.</summary>
    public SceneObject AdIcon { get; set; } = null!;
    /// <summary>The lock of a closed bike.</summary>
    public SceneObject Locked { get; set; } = null!;
    public ClickControllButton Button { get; set; } = null!;
    /// <summary>The ring around the bike in the preview.</summary>
    public SceneObject? Selected { get; set; }
}
