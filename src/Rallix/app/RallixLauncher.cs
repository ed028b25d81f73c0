using VuziRoru.App;

namespace Rallix.App;

/// <summary>The component of the game's first scene: when created it caps the frame rate and launches the game's root.</summary>
public sealed class RallixLauncher : BaseLauncher
{
    readonly RallixCompositionRoot _cr;

    /// <remarks>The host hands the root what the game runs on (scene, content, store, services).</remarks>
    public RallixLauncher(RallixRootOptions options) => _cr = new RallixCompositionRoot(options);

    protected override ICompositionRoot Cr => _cr;

    /// <summary>Starts reading the content and drawing the art on worker threads (see <see cref="RallixCompositionRoot.Prepare"/>):
    /// call it before opening the window.</summary>
    public void Prepare() => _cr.Prepare();

    /// <summary>The launched game; null until the component has been created in the scene.</summary>
    public RallixGame? Game => _cr.Game;
}
