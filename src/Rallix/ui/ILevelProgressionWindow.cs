using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The level numbers, the progress bar and the respawn (restart) button.</summary>
public interface ILevelProgressionWindow : IWindow
{
    /// <summary>True in the frame the respawn button was clicked.</summary>
    bool Respawn { get; }
    /// <summary>Shows the level numbers; the next level's group is shown only when <paramref name="nextLevel"/> has a value.</summary>
    void SetLevels(int currentLevel, int? nextLevel = null);
    /// <summary>Sets the progress bar to a fraction 0..1.</summary>
    void UpdateView(float progression);
}
