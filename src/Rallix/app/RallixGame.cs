using Engine.Scene;
using Engine.Services.Ads;
using Rallix.Ads;
using Rallix.Content;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Race;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>
/// The long-lived objects of one launched game, as the composition root built them. Only hosts and tests hold
/// it (to drive the game and look at it); the game's own objects reach each other by constructor.
/// </summary>
public sealed class RallixGame
{
    public required Scene Scene { get; init; }
    public required AnalyticManager Analytics { get; init; }
    /// <summary>The in-house analytics client in the fan-out, when a server is set; hosts wait for it at exit.</summary>
    public KindraAnalytics? ServerAnalytics { get; init; }
    public required ITemplateProvider TemplateProvider { get; init; }
    public required BikeProvider BikeProvider { get; init; }
    public required AdSdk AdSdk { get; init; }
    public required AdController AdController { get; init; }
    public required InterfaceView InterfaceView { get; init; }
    public required LevelDataProvider LevelDataProvider { get; init; }
    public required PrefsProvider PrefsProvider { get; init; }
    public required GameFactory GameFactory { get; init; }
    public required RallixStateFactory StateFactory { get; init; }
    public required RaceControls RaceControls { get; init; }
    public required MusicSelector Music { get; init; }
    public required RallixContent Content { get; init; }
    public RallixController Controller { get; internal set; } = null!;

    /// <summary>The current state of the controller.</summary>
    public IGameState State => Controller.CurrentState;

    /// <summary>Every state the factory has made, in order.</summary>
    public IReadOnlyList<IGameState> CreatedStates => _created;
    readonly List<IGameState> _created = [];

    internal void OnStateCreated(IGameState state) => _created.Add(state);
}
