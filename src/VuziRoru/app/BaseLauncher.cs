using Engine.Scene;

namespace VuziRoru.App;

/// <summary>
/// The component that starts an application: when it is created it caps the frame rate at 60 and launches
/// its composition root. A derived launcher builds its root in its own constructor (pass it what the root
/// needs) and returns it from <see cref="Cr"/>.
/// </summary>
public abstract class BaseLauncher : Behaviour
{
    public const int TargetFrameRate = 60;

    /// <summary>The composition root to launch; read once, when the component is created.</summary>
    protected abstract ICompositionRoot Cr { get; }

    protected override void Awake()
    {
        Scene.Time.TargetFrameRate = TargetFrameRate;
        Cr.Launch();
    }
}
