using Engine.Animation;
using Engine.Scene;
using Engine.Ui;

namespace Rallix.Ui;

/// <summary>
/// The "hold to ride" hint: while its button is held the gauge fills; held past 1.5 s the hint plays its
/// "Pushed" animation and resets; released, the gauge drains. Its two button operations are bound to the
/// throttle by <see cref="TutorialThrottle"/>.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public Animator Animator { get; set; } = null!;
    public Image Progress { get; set; } = null!;
    public Image ProgressRed { get; set; } = null!;
    public Text SpeedText { get; set; } = null!;
    public bool ButtonPushed { get; set; }
    /// <summary>The gauge value; 0.1 at the start.</summary>
    public float t { get; set; } = 0.1f;

    /// <summary>The animator id of "Pushed", computed once per run.</summary>
    /// <remarks>A plain int: a nullable one in a static is a box the runtime makes at its first read, mid-race.</remarks>
    public static int Pushed { get; } = Animator.StringToHash("Pushed");

    public void ButtonPushedEvent() => ButtonPushed = true;

    public void ButtonReleasedEvent() => Animator.SetBool(Pushed, false);

    protected override void Update()
    {
        Progress.SceneObject.SetActive(ButtonPushed);
        ProgressRed.SceneObject.SetActive(!ButtonPushed);
        if (ButtonPushed)
        {
            t += Scene.Time.DeltaTime;
            Progress.FillAmount = t;
            if (t > 1.5f)
            {
                Animator.SetBool(Pushed, true);
                ButtonPushed = false;
                t = 1.0f;
            }
        }
        else
        {
            t -= Scene.Time.DeltaTime;
            ProgressRed.FillAmount = t;
        }
        SpeedText.Value = NumberTexts.Of((int)Math.Clamp(t * 200f, 0f, 200f));
    }
}
