namespace VuziRoru.Ui;

/// <summary>A touch control polled once per frame.</summary>
public interface IControllButton
{
    /// <summary>The control is pressed; for click controls, it was clicked in this frame.</summary>
    bool Pushed { get; }
}
