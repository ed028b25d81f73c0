using Rallix.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The main menu: level strip, play, bikes, music buttons.</summary>
public interface IMainMenuWindow : IWindow
{
    /// <summary>True once per press of the play button.</summary>
    bool Go { get; }
    /// <summary>True once per press of the bikes button.</summary>
    bool ShowBikes { get; }
    /// <summary>True once per press of the settings button; always false in a release build.</summary>
    bool Settings { get; }
    /// <summary>True once per press of the "music is on" button (pressing it turns music off).</summary>
    bool MusicOn { get; }
    /// <summary>True once per press of the "music is off" button (pressing it turns music on).</summary>
    bool MusicOff { get; }
    /// <summary>True once per press of the debug ad button; always false in a release build. No state reads it.</summary>
    bool DebugAd { get; }
    /// <summary>Rebuilds the whole view: music buttons from the main camera's music selector, and the level strip around <paramref name="currentLevelIndex"/>.</summary>
    void SetLevelStatusView(LevelDataProvider levelDataProvider, UserData userData, int currentLevelIndex, bool retry);
    /// <summary>Plays the start sound.</summary>
    void SetStartSound();
    /// <summary>Flips which of the two music buttons is visible.</summary>
    void SwitchMusic();
}
