using System.Collections;
using Engine.Audio;
using Engine.Scene;
using Engine.Time;
using Engine.Ui;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The references of the result screen's template; plays the fireworks the first time the screen shows in a run.</summary>
public sealed class ResultWidget : Behaviour
{
    public float PreviewRotationSpeed { get; set; } = 45f;
    /// <summary>Extra seconds before the no-thanks button shows while a video is on offer.</summary>
    public float NoThanksDelay { get; set; } = 1f;
    public SceneObject Win { get; set; } = null!;
    public SceneObject Win1 { get; set; } = null!;
    public SceneObject EmptyWin { get; set; } = null!;
    public SceneObject Lose { get; set; } = null!;
    public SceneObject Complete { get; set; } = null!;
    /// <summary>Entry i stands for place i + 2.</summary>
    public List<SceneObject> Place { get; set; } = [];
    public Image NewBikeImage { get; set; } = null!;
    public Image NewBikeBackgroundImage { get; set; } = null!;
    public Text Percent { get; set; } = null!;
    public ClickControllButton AdButton { get; set; } = null!;
    public ClickControllButton SkipButton { get; set; } = null!;
    public SceneObject PreviewRoot { get; set; } = null!;
    public RawImage PreviewRawImage { get; set; } = null!;
    public Image BackgroundImage { get; set; } = null!;
    public SceneObject Rays { get; set; } = null!;
    public List<AudioSource> fireworks { get; set; } = [];

    protected override void Start() => StartRoutine(Fireworks());

    IEnumerator Fireworks()
    {
        yield return Wait.Seconds(1f);
        fireworks[0].Play();
        yield return Wait.Seconds(0.5f);
        fireworks[1].Play();
        yield return Wait.Seconds(1f);
        fireworks[2].Play();
    }
}
