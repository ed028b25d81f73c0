using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The start countdown: three draining digits, then the start sign.</summary>
public interface ICountDownWindow : IWindow
{
    /// <summary>The countdown has run out; the race may run.</summary>
    bool Finished { get; }
    /// <summary>Starts the countdown; <paramref name="currentLevel"/> is the zero-based level index.</summary>
    void StartCountDown(int currentLevel);
}
