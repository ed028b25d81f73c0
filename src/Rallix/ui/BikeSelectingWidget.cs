using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The references of the bike collection's template.</summary>
public sealed class BikeSelectingWidget : Component
{
    /// <summary>Degrees per second the preview turns.</summary>
    public float RotationSpeed { get; set; } = 45f;
    public ObjectTemplate IconTemplate { get; set; } = null!;
    public RawImage RawImage { get; set; } = null!;
    public Image Background { get; set; } = null!;
    public RectTransform IconsContent { get; set; } = null!;
    /// <summary>A drag area over the preview; not read.</summary>
    public DragControlButton DragControlButton { get; set; } = null!;
    public ClickControllButton AdClickControllButton { get; set; } = null!;
    public Button AdButton { get; set; } = null!;
    /// <summary>The silhouette material of opened bikes.</summary>
    public Material BlackMaterial { get; set; } = null!;
    /// <summary>The bike's name over the preview.</summary>
    public Text? BikeName { get; set; }
}
