/*
 * Passes the race's level numbers and road progress on to the template's labels and bar, and reads
 * the restart button afresh on each access, keeping no state of its own.
 */
using System.Globalization;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The level numbers, the progress bar along the road and the respawn (restart) button.</summary>
public sealed class LevelProgressionWindow : BaseWindow<LevelProgressionWidget>, ILevelProgressionWindow
{
    public LevelProgressionWindow(ITemplateProvider templateProvider) : base(templateProvider, nameof(LevelProgressionWindow)) { }

    public bool Respawn => Widget.Respawn.Pushed;

    public void SetLevels(int currentLevel, int? nextLevel = null)
    {
        var w = Widget;
        w.CurrentLevelText.Value = currentLevel.ToString(CultureInfo.InvariantCulture);
        // Without a next level the group is hidden and its text emptied.
        w.NextLevel.SetActive(nextLevel.HasValue);
        w.NextLevelText.Value = nextLevel?.ToString(CultureInfo.InvariantCulture) ?? "";
    }

    public void UpdateView(float progression) => Widget.Progression.Fill(progression);
}
