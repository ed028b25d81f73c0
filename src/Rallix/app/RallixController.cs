using Engine.Scene;
using VuziRoru.Analytics;
using VuziRoru.App;
using VuziRoru.Ui;

namespace Rallix.App;

/// <summary>The game's application controller: starts in the main menu (or, for a single race, in the race itself).</summary>
public sealed class RallixController : BaseGameController
{
    /// <remarks><c>scene</c>: The scene that carries the "Updater" driver. <c>straightToRace</c>: Start in a race of the record's current level instead of the menu.</remarks>
    public RallixController(Scene scene, RallixStateFactory factory, InterfaceView interfaceView, IAnalyticsService analyticsService, bool straightToRace = false)
        : base(scene, interfaceView, analyticsService)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // the registry hid every window when it was built: no hiding before the first state
        GameState = straightToRace ? factory.CreateGameplayState() : factory.CreateMainMenuState();
        GameState.Initialize();
    }

    /// <summary>The current state.</summary>
    public IGameState CurrentState => GameState;
}
