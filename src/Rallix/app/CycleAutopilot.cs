using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.Ui;
using Rallix.Flow;
using Rallix.Race;
using Rallix.Ui;

namespace Rallix.App;

/// <summary>One race of a played cycle, as the autopilot saw it at the result screen.</summary>
public sealed record CycleRace(int Race, int Level, GameResult GameResult, ResultPlace ResultPlace, float RaceSeconds, int Percentage, int BikesOwned);

/// <summary>
/// Plays whole cycles as a player would, through the scripted input only: clicks Go, rides with Space (the race
/// autopilot decides when), takes the rewarded unlock when a bike is offered, clicks continue, and closes an
/// interstitial with Esc once its close button is there.
/// </summary>
public sealed class CycleAutopilot : Behaviour
{
    RallixGame _game = null!;
    ScriptedInput _input = null!;
    Autopilot? _rider;
    GameFacade? _ridden;
    Vector2? _releaseAt;
    object? _reported;
    int _waitFrames;

    /// <summary>Raised at each result screen.</summary>
    public event Action<CycleRace>? RaceFinished;

    /// <summary>Results seen so far.</summary>
    public int Races { get; private set; }

    /// <summary>Menus reached after a result (whole cycles played).</summary>
    public int Cycles { get; private set; }

    object? _lastMenu;

    public static CycleAutopilot Start(RallixGame game, ScriptedInput input)
    {
        var pilot = game.Scene.CreateObject("Cycle Autopilot").AddComponent<CycleAutopilot>();
        pilot._game = game;
        pilot._input = input;
        return pilot;
    }

    protected override void Update()
    {
        // a click is a press in one frame and a release over the same control in the next
        if (_releaseAt is { } at)
        {
            _input.PointerPosition = at;
            _input.PointerHeld = false;
            _releaseAt = null;
            return;
        }
        if (_waitFrames > 0) { _waitFrames--; return; }
        var ads = _game.AdSdk.Overlay;
        if (ads.IsShowing)
        {
            _input.Release(Key.Space);
            if (ads.Showing == Engine.Services.Ads.AdType.Interstitial && ads.CloseAvailable) { _input.Tap(Key.Escape); _waitFrames = 2; }
            return;
        }
        switch (_game.State)
        {
            case MainMenuState menu:
                if (_lastMenu != menu && Races > 0) Cycles++;
                _lastMenu = menu;
                Click(Window<MainMenuWindow>().Widget.Go.Transform);
                break;
            case GameplayState race:
                if (_ridden != race.GameFacade) (_ridden, _rider) = (race.GameFacade, new Autopilot(race.GameFacade));
                if (_rider!.Throttle()) _input.Hold(Key.Space); else _input.Release(Key.Space);
                break;
            case ResultState result:
                _input.Release(Key.Space);
                if (_reported != result) Report(result);
                var offer = result.GameResultData.BikeToOpen != null && result.GameResultData.CurrentProgress >= 1f;
                if (offer && _game.AdController.RewardAdIsAvailable) Click(Window<ResultWindow>().Widget.AdButton.Transform);
                else if (!offer || !_game.AdController.RewardAdIsAvailable && _rewardWait++ > 600) Continue();
                break;
        }
    }

    int _rewardWait;

    /// <summary>The result screen's no-thanks button when it is up, else the menu's start button shown beside it.</summary>
    void Continue()
    {
        var skip = Window<ResultWindow>().Widget.SkipButton;
        Click(skip.SceneObject.ActiveInHierarchy ? skip.Transform : Window<MainMenuWindow>().Widget.Go.Transform);
    }

    void Report(ResultState result)
    {
        _reported = result;
        _rewardWait = 0;
        Races++;
        var d = result.GameResultData;
        var record = _game.PrefsProvider.UserData;
        var seconds = (_game.CreatedStates.LastOrDefault(s => s is GameplayState) as GameplayState)?.RaceSteps * ApplicationUpdaterStep ?? 0;
        RaceFinished?.Invoke(new CycleRace(Races, d.CompletedLevelIndex + 1, d.GameResult, d.ResultPlace, seconds, record.CurrentPercentage,
            record.OpenedBikes.Count(b => b.Bought)));
    }

    const float ApplicationUpdaterStep = VuziRoru.App.ApplicationUpdater.FixedStep;

    T Window<T>() where T : class => _game.InterfaceView.RequireWindow<T>();

    void Click(Transform button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (rect == null || !button.SceneObject.ActiveInHierarchy) return;
        var centre = rect.WorldRect.Center;
        _input.PointerPosition = centre;
        _input.PointerHeld = true;
        _releaseAt = centre;
        // let the screen react before the next press
        _waitFrames = 0;
    }
}
