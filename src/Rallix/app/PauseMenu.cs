using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.Services;
using Engine.Ui;
using Rallix.Flow;
using Rallix.Ui;
using VuziRoru.Ui;
using Color = Engine.Math.Color;

namespace Rallix.App;

/// <summary>
/// The desktop's Esc: over a race a pause panel (resume, restart, settings, main menu, quit) that freezes the race
/// and its countdown; in the menus a question before quitting. The settings (music and effects volume, vibration,
/// full screen, graphics quality) are the player's, kept in settings.json. None of it changes the game's flow:
/// restart is the race screen's restart, and the main menu drops the race without writing the record.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    const float Step = 0.1f;
    static readonly Vector2 Centre = new(0.5f);
    static readonly Vector2 ButtonSize = new(620, 130);

    RallixGame _game = null!;
    PlayerSettings _settings = null!;
    Action _quit = null!;
    Action<bool>? _fullscreen;
    SceneObject _pause = null!, _confirm = null!, _options = null!;
    Text _music = null!, _effects = null!, _vibration = null!, _screen = null!, _quality = null!;
    GameplayState? _paused;

    /// <summary>The pause panel is up over a race (the race stands still).</summary>
    public bool IsPaused => _paused != null;

    /// <summary>The quit question is up.</summary>
    public bool IsAsking => _confirm.ActiveSelf;

    public bool SettingsShown => _options.ActiveSelf;

    /// <param name="game">The launched game.</param>
    /// <param name="settings">The player's settings; applied now, saved when changed here.</param>
    /// <param name="quit">Ends the program (the host's quit).</param>
    /// <param name="fullscreen">Switches the window to full screen or back; null where there is no window.</param>
    public static PauseMenu Create(RallixGame game, PlayerSettings settings, Action quit, Action<bool>? fullscreen = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(quit);
        var canvas = UiBuilder.CreateCanvas(game.Scene, "Pause Canvas", 40);
        var menu = canvas.SceneObject.AddComponent<PauseMenu>();
        (menu._game, menu._settings, menu._quit, menu._fullscreen) = (game, settings, quit, fullscreen);
        menu.Build(canvas.Transform);
        menu.Apply();
        return menu;
    }

    void Build(Transform root)
    {
        _pause = Panel(root, "Pause", UiTexts.Get(UiTexts.Paused), 5);
        Button(_pause, 0, UiTexts.Get(UiTexts.Resume), UiKit.Green, Resume);
        Button(_pause, 1, UiTexts.Get(UiTexts.Restart), UiKit.Orange, Restart);
        Button(_pause, 2, UiTexts.Get(UiTexts.Settings), UiKit.Teal, () => ShowSettings(true));
        Button(_pause, 3, UiTexts.Get(UiTexts.MainMenu), UiKit.Grey, ToMenu);
        Button(_pause, 4, UiTexts.Get(UiTexts.Quit), UiKit.Red, () => Ask(true));

        _confirm = Panel(root, "Quit", UiTexts.Get(UiTexts.QuitQuestion), 2);
        Button(_confirm, 0, UiTexts.Get(UiTexts.Quit), UiKit.Red, () => _quit());
        Button(_confirm, 1, UiTexts.Get(UiTexts.Stay), UiKit.Green, () => Ask(false));

        _options = Panel(root, "Settings", UiTexts.Get(UiTexts.Settings), 6);
        _music = Button(_options, 0, "", UiKit.Teal, () => Change(() => _settings.MusicVolume = Next(_settings.MusicVolume)));
        _effects = Button(_options, 1, "", UiKit.Teal, () => Change(() => _settings.EffectsVolume = Next(_settings.EffectsVolume)));
        _vibration = Button(_options, 2, "", UiKit.Teal, () => Change(() => _settings.Vibration = !_settings.Vibration));
        _screen = Button(_options, 3, "", UiKit.Teal, () => Change(() => _settings.FullScreen = !_settings.FullScreen, screen: true));
        _quality = Button(_options, 4, "", UiKit.Teal, () => Change(() => _settings.Quality = (QualityLevel)(((int)_settings.EffectiveQuality + 1) % 3)));
        Button(_options, 5, UiTexts.Get(UiTexts.Back), UiKit.Grey, () => ShowSettings(false));
        Labels();
    }

    static SceneObject Panel(Transform root, string name, string title, int buttons)
    {
        var shade = UiBuilder.CreateStretched(root, name);
        shade.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.55f);
        var height = 260 + buttons * 160f;
        var card = UiBuilder.CreatePanel(shade.Transform, "Card", UiKit.Glass, Centre, Vector2.Zero, new Vector2(760, height));
        var heading = UiBuilder.CreateText(card.Transform, "Title", title, 84, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(700, 120));
        heading.Shadow = true;
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    static Text Button(SceneObject panel, int row, string label, Color color, Action onClick)
    {
        var card = panel.Transform.GetChild(0);
        var button = UiBuilder.CreateButton(card, "Button " + row, label.Length > 0 ? label : " ", color, new Vector2(0.5f, 0), new Vector2(0, 260 + row * 160), ButtonSize, 54);
        button.Clicked += onClick;
        var text = button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        // some languages' labels are longer than the button
        text.ShrinkToFit = true;
        return text;
    }

    static float Next(float volume) => volume >= 1f - 0.001f ? 0f : MathF.Min(1f, MathF.Round((volume + Step) * 10f) / 10f);

    void Labels()
    {
        static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + " %";
        static string OnOff(bool on) => UiTexts.Get(on ? UiTexts.On : UiTexts.Off);
        _music.Value = UiTexts.Get(UiTexts.MusicVolume).SetParameters(Percent(_settings.MusicVolume));
        _effects.Value = UiTexts.Get(UiTexts.EffectsVolume).SetParameters(Percent(_settings.EffectsVolume));
        _vibration.Value = UiTexts.Get(UiTexts.VibrationSetting).SetParameters(OnOff(_settings.Vibration));
        _screen.Value = UiTexts.Get(UiTexts.FullScreenSetting).SetParameters(OnOff(_settings.FullScreen));
        _quality.Value = UiTexts.Get(UiTexts.QualitySetting).SetParameters(UiTexts.Get(_settings.EffectiveQuality switch
        {
            QualityLevel.Low => UiTexts.QualityLow,
            QualityLevel.Medium => UiTexts.QualityMedium,
            _ => UiTexts.QualityHigh,
        }));
    }

    void Change(Action change, bool screen = false)
    {
        change();
        Labels();
        Apply();
        if (screen) _fullscreen?.Invoke(_settings.FullScreen);
        // a failed save is reported by the settings and leaves the old file
        _settings.Save();
    }

    void Apply()
    {
        var audio = AudioSystem.Of(Scene);
        audio.MusicVolume = _settings.MusicVolume;
        audio.EffectsVolume = _settings.EffectsVolume;
        audio.ListenerVolume = _settings.Mute ? 0f : 1f;
        Engine.Services.Vibration.Of(Scene).Enabled = _settings.Vibration;
        Scene.GetSystem<SceneRenderer>()?.ApplyQuality(_settings.EffectiveQuality);
    }

    protected override void Update()
    {
        if (!Scene.Input.IsKeyPressed(Key.Escape)) return;
        Scene.Input.Consume(Key.Escape);
        if (SettingsShown) { ShowSettings(false); return; }
        if (IsAsking) { Ask(false); return; }
        if (IsPaused) { Resume(); return; }
        switch (_game.State)
        {
            case GameplayState race: Pause(race); break;
            case MainMenuState or ResultState:
                // Esc first closes the bike collection, and only then asks
                if (_game.InterfaceView.GetWindow<BikeSelectingWindow>() is { } bikes && bikes.Widget.SceneObject.ActiveSelf) bikes.Hide();
                else Ask(true);
                break;
        }
    }

    /// <summary>Focus lost or window minimised in a race: the race waits under the pause panel.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !IsPaused && _game.State is GameplayState race) Pause(race);
    }

    void Pause(GameplayState race)
    {
        _paused = race;
        Scene.Time.TimeScale = 0;
        _game.RaceControls.Enabled = false;
        _pause.SetActive(true);
    }

    /// <summary>Closes the panels; a paused race goes on.</summary>
    public void Resume()
    {
        _pause.SetActive(false);
        _options.SetActive(false);
        _confirm.SetActive(false);
        if (_paused == null) return;
        _paused = null;
        Scene.Time.TimeScale = 1;
        _game.RaceControls.Enabled = true;
    }

    /// <summary>The race restarts as from the race screen.</summary>
    public void Restart()
    {
        var race = _paused;
        Resume();
        race?.RequestRestart();
    }

    /// <summary>The paused race is dropped for a new main menu.</summary>
    public void ToMenu()
    {
        var race = _paused;
        Resume();
        race?.RequestMainMenu();
    }

    void Ask(bool ask)
    {
        _confirm.SetActive(ask);
        _pause.SetActive(!ask && IsPaused);
    }

    void ShowSettings(bool show)
    {
        _options.SetActive(show);
        _pause.SetActive(!show && IsPaused);
    }
}
