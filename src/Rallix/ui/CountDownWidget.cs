using Engine.Audio;
using Engine.Scene;
using Engine.Ui;

namespace Rallix.Ui;

/// <summary>The references of the countdown's template.</summary>
public sealed class CountDownWidget : Component
{
    /// <summary>Seconds the three digits take together.</summary>
    public float CountDownDuration { get; set; } = 3f;
    public Image One { get; set; } = null!;
    public Image Two { get; set; } = null!;
    public Image Three { get; set; } = null!;
    /// <summary>The start sign.</summary>
    public SceneObject Go { get; set; } = null!;
    /// <summary>The beep.</summary>
    public AudioSource signal { get; set; } = null!;
    public AudioSource startEngine { get; set; } = null!;
    /// <summary>The ride hint, shown on the first level only.</summary>
    public SceneObject? Hint { get; set; }
}
