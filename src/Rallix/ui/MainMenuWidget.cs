using Engine.Audio;
using Engine.Scene;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The references of the main menu's template.</summary>
public sealed class MainMenuWidget : Component
{
    /// <summary>How many level markers the strip shows at most.</summary>
    public int LevelStatusCount { get; set; } = 6;
    public ClickControllButton Go { get; set; } = null!;
    public ClickControllButton ShowBikes { get; set; } = null!;
    public ClickControllButton Settings { get; set; } = null!;
    /// <summary>Shown while music plays; clicking it turns music off.</summary>
    public ClickControllButton MusicOn { get; set; } = null!;
    /// <summary>Shown while music is off.</summary>
    public ClickControllButton MusicOff { get; set; } = null!;
    public ClickControllButton DebugAd { get; set; } = null!;
    public Transform LevelStatusesContent { get; set; } = null!;
    public ObjectTemplate LevelStatusTemplate { get; set; } = null!;
    public ObjectTemplate BossLevelStatusTemplate { get; set; } = null!;
    public SceneObject GoIcon { get; set; } = null!;
    public SceneObject RetryIcon { get; set; } = null!;
    public SceneObject BikesAttention { get; set; } = null!;
    public SceneObject Bikes { get; set; } = null!;
    public SceneObject Levels { get; set; } = null!;
    public AudioSource StartSound { get; set; } = null!;
    /// <summary>The "LEVEL N" title under the strip.</summary>
    public Engine.Ui.Text? LevelTitle { get; set; }
}
