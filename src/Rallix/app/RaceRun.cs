using Engine.Input;
using Engine.Persistence;
using Engine.Resources;
using Engine.Scene;
using Engine.Services.Ads;
using Rallix.Flow;
using Rallix.Race;

namespace Rallix.App;

/// <summary>
/// One level raced on the whole game, headless: the composition root launched on a record of its own, straight
/// into the race, with a rider pressing Space (the race autopilot unless a throttle is given). Once the player
/// has finished, the frozen race is stepped on with the throttle released, so the rivals can finish too.
/// Used by the race tests and the race benchmark.
/// </summary>
public sealed class RaceRun : Behaviour, IDisposable
{
    RaceRider _rider = null!;

    public RallixGame Game { get; private set; } = null!;

    /// <summary>The race's state; it stays the one the run follows after the result state has taken over.</summary>
    public GameplayState State { get; private set; } = null!;

    public GameFacade Facade => State.GameFacade;

    public Autopilot Autopilot => _rider.Autopilot ?? throw new InvalidOperationException("The race has not started.");

    public bool Finished => Facade.GameResult != GameResult.Undefined;

    /// <summary>How often the player was put back on the road after a fall.</summary>
    public int PlayerRespawns => State.PlayerRespawns;

    /// <summary>Physics steps the race ran from the end of the countdown to the player's finish.</summary>
    public int Steps => State.RaceSteps;

    /// <summary>Game seconds from the end of the countdown to the player's finish (or to now while racing).</summary>
    public float RaceTime => Steps * VuziRoru.App.ApplicationUpdater.FixedStep;

    /// <summary>Launches the game in <paramref name="scene"/> straight into level <paramref name="levelIndex"/> (0-based).
    /// The host must exist already: the rider's Space is added to the input it polls.</summary>
    /// <param name="scene">The scene the game is launched in.</param>
    /// <param name="resources">The content, already loaded into it.</param>
    /// <param name="levelIndex">The level, 0-based.</param>
    /// <param name="bikeId">The player's bike; null rides the first catalogue bike.</param>
    /// <param name="throttle">The throttle per frame; null lets the autopilot ride.</param>
    /// <exception cref="ArgumentException">No such level or bike.</exception>
    /// <exception cref="ContentException">The content is missing or malformed.</exception>
    public static RaceRun Start(Scene scene, IResources resources, int levelIndex, string? bikeId = null, Func<RaceRun, bool>? throttle = null)
    {
        // the rider presses Space on top of the host's input, as a player would
        var run = scene.CreateObject("Race Run").AddComponent<RaceRun>();
        run._rider = RaceRider.Attach(scene, throttle: throttle == null ? null : _ => throttle(run));
        var launcher = new RallixLauncher(new RallixRootOptions
        {
            Scene = scene, Resources = resources, Store = new MemoryPreferenceStore(), Silent = true, SkipIcons = true,
            StraightToLevel = levelIndex, Bike = bikeId, AdSettings = new AdSettings { Enabled = false },
        });
        scene.CreateObject("Launcher").AddComponent(launcher);
        run.Game = launcher.Game!;
        run.State = (GameplayState)run.Game.State;
        run._rider.Game = run.Game;
        return run;
    }

    protected override void FixedUpdate()
    {
        // the result screen freezes the race; the run-off goes on here, throttle released
        if (Game.State is ResultState result && result.GameFacade == Facade) Facade.FixedUpdate(false);
    }

    protected override void LateUpdate()
    {
        if (Game.State is ResultState result && result.GameFacade == Facade)
        {
            if (Facade.Fell) Facade.RespawnPlayer();
            Facade.Update();
        }
    }

    /// <summary>Removes the race and the rider.</summary>
    public void Dispose()
    {
        Facade.Dispose();
        Scene.Destroy(_rider.SceneObject);
        Scene.Destroy(SceneObject);
    }
}
