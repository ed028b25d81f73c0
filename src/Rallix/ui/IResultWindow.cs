using Rallix.Flow;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>The result screen: outcome labels, the progress towards the next bike and the unlock offer.</summary>
public interface IResultWindow : IWindow
{
    /// <summary>True in the frame the unlock-by-video button was clicked.</summary>
    bool ShowAd { get; }
    /// <summary>True in the frame the no-thanks button was clicked.</summary>
    bool NoThanks { get; }
    /// <summary>Shows the result; <paramref name="adIsAvailable"/> tells whether a rewarded video is loaded.</summary>
    void SetView(GameResultData gameResultData, bool adIsAvailable);
    /// <summary>Plays the player's speed over the race just ridden into the speed graph; <paramref name="normalizedSpeeds"/>
    /// are samples of the speed as a fraction of top speed, oldest first. Windows without a graph ignore it.</summary>
    void ShowSpeedGraph(IReadOnlyList<float> normalizedSpeeds) { }
    /// <summary>Turns the new bike's preview; called every frame by the result state.</summary>
    void Update();
}
