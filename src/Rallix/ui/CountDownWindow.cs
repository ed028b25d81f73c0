using Engine.Tweening;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>
/// The start countdown: with D = <see cref="CountDownWidget.CountDownDuration"/> and s = D / 6 the beep sounds at
/// 0, 2s and 4s, the digits 3, 2 and 1 drain during s..2s, 3s..4s and 5s..D, the engine starts at 3s (not on the
/// first level), <see cref="Finished"/> turns true at D and the start sign shows from D to D + 1 s.
/// </summary>
public sealed class CountDownWindow : BaseWindow<CountDownWidget>, ICountDownWindow
{
    Sequence? _sequence;

    public CountDownWindow(ITemplateProvider templateProvider) : base(templateProvider, nameof(CountDownWindow)) { }

    public bool Finished { get; private set; }

    public void StartCountDown(int currentLevel)
    {
        Finished = false;
        // jump the old countdown to its end without running its remaining steps: no stray Finished or start sign
        _sequence?.Kill(complete: true, runCallbacks: false);
        var w = Widget;
        w.Go.SetActive(false);
        w.One.FillAmount = 1;
        w.Two.FillAmount = 1;
        w.Three.FillAmount = 1;
        w.Hint?.SetActive(false);
        var s = w.CountDownDuration / 6f;
        var sequence = TweenRunner.Of(w.Scene).Sequence();
        sequence.AppendCallback(() => w.signal.Play());
        sequence.AppendInterval(s);
        sequence.Append(w.Three.DoFill(0, s).From(1));
        sequence.AppendCallback(() => w.signal.Play());
        sequence.AppendInterval(s);
        if (currentLevel > 0) sequence.AppendCallback(() => w.startEngine.Play());
        sequence.Append(w.Two.DoFill(0, s).From(1));
        sequence.AppendCallback(() => w.signal.Play());
        sequence.AppendInterval(s);
        sequence.Append(w.One.DoFill(0, s).From(1));
        sequence.AppendCallback(() => Finished = true);
        sequence.AppendCallback(() => w.Go.SetActive(true));
        // the ride hint comes with the start, on the first level only
        if (currentLevel == 0) sequence.AppendCallback(() => w.Hint?.SetActive(true));
        sequence.AppendInterval(1f);
        sequence.AppendCallback(() => w.Go.SetActive(false));
        _sequence = sequence;
    }
}
