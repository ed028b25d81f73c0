using Engine.Input;
using Engine.Scene;
using Rallix.Flow;
using Rallix.Race;

namespace Rallix.App;

/// <summary>
/// A finger on Space for every race the game plays: the race autopilot (or a given throttle) decides each frame, and
/// the press is added on top of whatever input the host polls, so the race sees it exactly as a player's key.
/// </summary>
public sealed class RaceRider : Behaviour
{
    Func<GameplayState, bool>? _throttle;
    Autopilot? _autopilot;
    GameFacade? _ridden;
    bool _held;

    /// <summary>The autopilot of the race being ridden; null outside a race.</summary>
    public Autopilot? Autopilot => _autopilot;

    /// <summary>The game whose races are ridden; it may be set once the game is launched.</summary>
    public RallixGame? Game { get; set; }

    /// <summary>A rider in <paramref name="scene"/>. The host must exist already: its input is wrapped.</summary>
    /// <param name="scene">The scene the game runs in.</param>
    /// <param name="game">The game, or null to set <see cref="Game"/> once it is launched.</param>
    /// <param name="throttle">The throttle per frame; null lets the autopilot ride.</param>
    public static RaceRider Attach(Scene scene, RallixGame? game = null, Func<GameplayState, bool>? throttle = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rider = scene.CreateObject("Race Rider").AddComponent<RaceRider>();
        scene.DontDestroyOnLoad(rider.SceneObject);
        rider.Game = game;
        rider._throttle = throttle;
        scene.InputSource = new RiderInput(scene.InputSource, rider);
        return rider;
    }

    protected override void Update()
    {
        // read at the next poll, as a key pressed now
        if (Game?.State is not GameplayState race || race.GameFacade.GameResult != GameResult.Undefined)
        {
            _held = false;
            return;
        }
        if (_ridden != race.GameFacade) (_ridden, _autopilot) = (race.GameFacade, new Autopilot(race.GameFacade));
        _held = _throttle?.Invoke(race) ?? _autopilot!.Throttle();
    }

    sealed class RiderInput(IInputSource? inner, RaceRider rider) : IInputSource
    {
        public void Poll(InputState state)
        {
            if (inner != null) inner.Poll(state);
            else state.BeginPoll();
            if (rider._held && rider.IsAlive) state.SetKey(Key.Space, true);
        }
    }
}
