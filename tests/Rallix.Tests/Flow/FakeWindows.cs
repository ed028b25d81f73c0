/*
 * Lets tests work the game's flow without a drawn interface. The game receives the windows through
 * the function made by Into, while the test keeps the same instance to press buttons and read what
 * was recorded. A press is stored as a frame number and compared with the scene's frame count, so
 * it expires by itself, and the scene given here must be the one the game runs in. The throttle
 * and the countdown are plain switches that the test sets.
 */
using Engine.Scene;
using Rallix.Ads;
using Rallix.Data;
using Rallix.Flow;
using Rallix.Ui;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Tests.Flow;

/// <summary>
/// Stand-ins for the game's six windows: they record what the states ask of them, and their buttons read true in
/// exactly one frame, the one after <see cref="Press"/> (as a real button pressed in that frame's input).
/// </summary>
public sealed class FakeWindows(Scene scene) : IWindowsFactory
{
    public readonly FakeMainMenu MainMenu = new(scene);
    public readonly FakeResult Result = new(scene);
    public readonly FakeProgression Progression = new(scene);
    public readonly FakeControl Control = new(scene);
    public readonly FakeCountDown CountDown = new(scene);
    public readonly FakeBikes Bikes = new(scene);

    /// <summary>
    /// Gives the same six instances on every call, so the test and the game share them.
    /// </summary>
    public List<IWindow> CreateAllWindows() => [MainMenu, Result, Progression, Control, CountDown, Bikes];

    public IEnumerable<FakeWindow> All => [MainMenu, Result, Progression, Control, CountDown, Bikes];

    /// <summary>
    /// The template, bike and ad arguments are ignored; the windows must exist before the game is
    /// launched.
    /// </summary>
    public static Func<ITemplateProvider, BikeProvider, AdController, IWindowsFactory> Into(FakeWindows windows) => (_, _, _) => windows;
}

public abstract class FakeWindow(Scene scene) : IWindow
{
    /// <summary>
    /// Maps a button's name to the one frame in which it reads true; pressing again overwrites the
    /// earlier frame.
    /// </summary>
    readonly Dictionary<string, int> _pressed = [];
    public bool Shown { get; private set; }
    /// <summary>
    /// A count and not a flag, so that a second initialisation shows.
    /// </summary>
    public int Initialized { get; private set; }
    public void Initialize(Transform root) => Initialized++;
    public virtual void Show() => Shown = true;
    public virtual void Hide() => Shown = false;

    /// <summary>The button reads true in the next frame only.</summary>
    public void Press(string button) => _pressed[button] = scene.Time.FrameCount + 1;

    /// <summary>The button reads true in the current frame (for a press made by a behaviour inside the frame).</summary>
    public void PressNow(string button) => _pressed[button] = scene.Time.FrameCount;

    /// <summary>
    /// Press in frame 10 stores 11, so the button is true for every read in frame 11 and false from
    /// 12 on; reading does not use the press up. A button that was never pressed is missing from
    /// the map and reads false.
    /// </summary>
    protected bool Pressed(string button) => _pressed.TryGetValue(button, out var frame) && frame == scene.Time.FrameCount;
}

public sealed class FakeMainMenu(Scene scene) : FakeWindow(scene), IMainMenuWindow
{
    /// <summary>
    /// The property's own name is the key, so a test must press exactly that string; a misspelt
    /// name raises no error and simply never reads true.
    /// </summary>
    public bool Go => Pressed(nameof(Go));
    public bool ShowBikes => Pressed(nameof(ShowBikes));
    public bool Settings => Pressed(nameof(Settings));
    public bool MusicOn => Pressed(nameof(MusicOn));
    public bool MusicOff => Pressed(nameof(MusicOff));
    public bool DebugAd => false;
    public readonly List<int> LevelStatusViews = [];
    public int StartSounds, Switches;
    /// <summary>
    /// Keeps just the level index, one entry per call, so tests can check both the value and how
    /// often the menu was filled.
    /// </summary>
    public void SetLevelStatusView(LevelDataProvider levelDataProvider, UserData userData, int currentLevelIndex, bool retry) => LevelStatusViews.Add(currentLevelIndex);
    public void SetStartSound() => StartSounds++;
    public void SwitchMusic() => Switches++;
}

public sealed class FakeResult(Scene scene) : FakeWindow(scene), IResultWindow
{
    public bool ShowAd => Pressed(nameof(ShowAd));
    public bool NoThanks => Pressed(nameof(NoThanks));
    /// <summary>
    /// The bike is kept by its id, which is null when the result opens none.
    /// </summary>
    public readonly List<(string? BikeToOpen, float Progress, bool Ad)> Views = [];
    public int Updates;
    public void SetView(GameResultData gameResultData, bool adIsAvailable) => Views.Add((gameResultData.BikeToOpen?.Id, gameResultData.CurrentProgress, adIsAvailable));
    public void Update() => Updates++;
}

public sealed class FakeProgression(Scene scene) : FakeWindow(scene), ILevelProgressionWindow
{
    public bool Respawn => Pressed(nameof(Respawn));
    public (int Current, int? Next) Levels;
    public readonly List<float> Progress = [];
    public void SetLevels(int currentLevel, int? nextLevel = null) => Levels = (currentLevel, nextLevel);
    public void UpdateView(float progression) => Progress.Add(progression);
}

public sealed class FakeControl(Scene scene) : FakeWindow(scene), IControlWindow
{
    /// <summary>
    /// Stays as set across frames, unlike the buttons, as a finger resting on the screen would.
    /// </summary>
    public bool Held;
    public bool Pushed => Held;
    public float Speed;
    public void SetSpeedView(float normalizedSpeed) => Speed = normalizedSpeed;
}

public sealed class FakeCountDown(Scene scene) : FakeWindow(scene), ICountDownWindow
{
    /// <summary>
    /// The test sets this to end the countdown.
    /// </summary>
    public bool Done;
    public int? StartedFor;
    public bool Finished => Done;
    /// <summary>
    /// Clears Done, so a test must set it after the race has begun; setting it before pressing Go
    /// would be lost.
    /// </summary>
    public void StartCountDown(int currentLevel) { StartedFor = currentLevel; Done = false; }
}

public sealed class FakeBikes(Scene scene) : FakeWindow(scene), IBikeSelectingWindow
{
    string _select = "", _buy = "";
    public readonly List<string> Views = [];
    public void Select(string bikeId) { _select = bikeId; Press("Select"); }
    public void Buy(string bikeId) { _buy = bikeId; Press("Buy"); }

    public bool BuyBike(out string bikeId)
    {
        // The last id is handed out even when the button is not pressed, so the caller has to go
        // by the return value.
        bikeId = _buy;
        return Pressed("Buy");
    }

    public bool GetSelection(out string bikeId)
    {
        var hit = Pressed("Select");
        // Here the id is empty outside the frame of the press, unlike in BuyBike.
        bikeId = hit ? _select : "";
        return hit;
    }

    public void SetView(UserData userData, string bikeToShow) => Views.Add(bikeToShow);
    public void UpdateRotation() { }
}
