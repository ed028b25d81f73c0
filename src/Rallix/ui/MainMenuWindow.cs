/*
 * Fills the home screen from the level list and the player's record, and exposes its buttons as
 * flags read from the widget on each access. SetLevelStatusView sets the icons, title and music
 * buttons and rebuilds the strip from scratch, keeping the new markers in a list so that its next
 * call can destroy them. SwitchMusic later flips the two music buttons from the state that call
 * left.
 */
using System.Globalization;
using Engine.Rendering;
using Rallix.Data;
using Rallix.Flow;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The home screen over the next level's race: play, bikes, music, the level strip around the current level.</summary>
public sealed class MainMenuWindow : BaseWindow<MainMenuWidget>, IMainMenuWindow
{
    readonly List<LevelStatusWidget> _levelStatusWidgets = [];
    readonly bool _developmentBuild;

    /// <param name="templateProvider">Where the "MainMenuWindow" template comes from.</param>
    /// <param name="developmentBuild">Whether the settings and debug-ad buttons work (the platform's development-build flag).</param>
    public MainMenuWindow(ITemplateProvider templateProvider, bool developmentBuild = false) : base(templateProvider, nameof(MainMenuWindow)) =>
        _developmentBuild = developmentBuild;

    public bool Go => Widget.Go.Pushed;
    public bool ShowBikes => Widget.ShowBikes.Pushed;
    public bool Settings => _developmentBuild && Widget.Settings.Pushed;
    public bool MusicOn => Widget.MusicOn.Pushed;
    public bool MusicOff => Widget.MusicOff.Pushed;
    public bool DebugAd => _developmentBuild && Widget.DebugAd.Pushed;

    /// <summary>The markers now in the strip, in order.</summary>
    public IReadOnlyList<LevelStatusWidget> LevelStatusWidgets => _levelStatusWidgets;

    public void SetLevelStatusView(LevelDataProvider levelDataProvider, UserData userData, int currentLevelIndex, bool retry)
    {
        ArgumentNullException.ThrowIfNull(levelDataProvider);
        ArgumentNullException.ThrowIfNull(userData);
        var w = Widget;
        var music = MusicIsOn();
        w.Settings.SceneObject.SetActive(_developmentBuild);
        w.MusicOn.SceneObject.SetActive(music);
        w.MusicOff.SceneObject.SetActive(!music);
        w.Levels.SetActive(true);
        w.Bikes.SetActive(true);
        w.GoIcon.SetActive(true);
        w.RetryIcon.SetActive(false);
        // The list holds the markers of the previous call; without this step a repeated call would
        // add a second strip beside the first.
        foreach (var marker in _levelStatusWidgets) marker.Scene.Destroy(marker.SceneObject);
        _levelStatusWidgets.Clear();

        var levels = levelDataProvider.GetAllData();
        var n = levels.Count;
        var count = Math.Clamp(w.LevelStatusCount, 0, n);
        // Centres the strip on the current level and stops it at both ends. With 20 levels and 6
        // markers, index 10 starts at 7, index 1 at 0 and index 19 at 14. Since count never
        // exceeds n, the upper bound cannot fall below zero, which Math.Clamp would reject.
        var first = Math.Clamp(currentLevelIndex - count / 2, 0, n - count);
        w.BikesAttention.SetActive(userData.OpenedBikes.Exists(b => !b.Bought));
        if (w.LevelTitle != null) w.LevelTitle.Value = $"{UiTexts.Get(UiTexts.Level)} {(currentLevelIndex + 1).ToString(CultureInfo.InvariantCulture)}";

        var scene = w.Scene;
        for (var i = first; i < first + count; i++)
        {
            var level = levels[i];
            var template = level.BossLevel ? w.BossLevelStatusTemplate : w.LevelStatusTemplate;
            var marker = scene.Instantiate(template, w.LevelStatusesContent, keepLocalPlacement: true).GetComponent<LevelStatusWidget>()
                ?? throw new InvalidOperationException($"The level marker template '{template.Name}' has no {nameof(LevelStatusWidget)}.");
            Engine.Scene.SceneObject sign;
            // A boss marker with a boss sign shows that instead of a number, so its number text is
            // left unwritten; a boss marker without one falls back to the number.
            if (level.BossLevel && marker.BossStatus != null) sign = marker.BossStatus;
            else
            {
                marker.LevelNumber.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
                sign = marker.LevelNumber.SceneObject;
            }
            // Sign and passed mark exclude each other: at index 4, markers 0 to 3 show the mark, 4
            // and later the sign.
            sign.SetActive(i >= currentLevelIndex);
            marker.LevelMark.SetActive(i < currentLevelIndex);
            marker.Current?.SetActive(i == currentLevelIndex);
            _levelStatusWidgets.Add(marker);
        }
    }

    public void SetStartSound() => Widget.StartSound.Play();

    public void SwitchMusic()
    {
        var on = Widget.MusicOn.SceneObject;
        var off = Widget.MusicOff.SceneObject;
        // Only the buttons change here, not the music. Each flips its own state, so exactly one
        // stays visible only if they were opposite before.
        on.SetActive(!on.ActiveSelf);
        off.SetActive(!off.ActiveSelf);
    }

    /// <summary>The music flag of the main camera's music selector; on when there is none (music starts on).</summary>
    bool MusicIsOn() => Camera.Main(Widget.Scene)?.GetComponent<MusicSelector>()?.Music ?? true;
}
