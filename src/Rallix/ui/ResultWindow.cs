using System.Numerics;
using Engine.Tweening;
using Rallix.Flow;
using Rallix.Race;
using VuziRoru.Data;
using VuziRoru.Tools;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>
/// The result screen: the outcome, the progress towards the next bike (a filling icon and a counting number over
/// 1 s), and at 100 % the new bike turning in a 3D preview with an unlock-by-video offer and a delayed no-thanks.
/// </summary>
public sealed class ResultWindow : BaseWindow<ResultWidget>, IResultWindow
{
    /// <summary>Width of the preview texture in pixels.</summary>
    public const int PreviewResolution = 1024;
    const float ProgressSeconds = 1f;

    readonly ITemplateProvider _templateProvider;
    Ui3DObjectsView? _ui3DObjectsView;
    Sequence? _sequence;

    public ResultWindow(ITemplateProvider templateProvider) : base(templateProvider, nameof(ResultWindow)) => _templateProvider = templateProvider;

    public bool ShowAd => Widget.AdButton.Pushed;
    public bool NoThanks => Widget.SkipButton.Pushed;

    /// <summary>The new bike's preview while it is revealed, else null.</summary>
    public Ui3DObjectsView? Preview => _ui3DObjectsView;

    public void SetView(GameResultData gameResultData, bool adIsAvailable)
    {
        ArgumentNullException.ThrowIfNull(gameResultData);
        var w = Widget;
        var r = gameResultData.GameResult;
        var b = gameResultData.BikeToOpen;
        var p = gameResultData.CurrentProgress;
        var c = gameResultData.UserData.CurrentPercentage;
        var finished = r is GameResult.Complete or GameResult.Win;
        w.Lose.SetActive(r == GameResult.Lose);
        w.Complete.SetActive(r == GameResult.Complete);
        for (var i = 0; i < w.Place.Count; i++) w.Place[i].SetActive((int)gameResultData.ResultPlace == i + 1 && r == GameResult.Complete);
        w.Win.SetActive(finished && b != null);
        w.EmptyWin.SetActive(finished && b == null);
        w.Win1.SetActive(r == GameResult.Win);
        w.Rays.SetActive(r == GameResult.Win);
        w.SkipButton.SceneObject.SetActive(false);
        w.AdButton.SceneObject.SetActive(false);
        w.PreviewRoot.SetActive(false);
        ResetPreview();
        // a refresh (a bike just unlocked) must not meet the steps of the earlier view
        _sequence?.Kill();
        _sequence = null;
        if (b == null) return;

        w.NewBikeImage.Sprite = b.Icon;
        w.NewBikeImage.FillAmount = 0;
        w.NewBikeBackgroundImage.Sprite = b.IconBackground;
        var offer = c >= 100;
        w.AdButton.SceneObject.SetActive(offer && adIsAvailable);
        var sequence = _sequence = TweenRunner.Of(w.Scene).Sequence();
        sequence.AnimateText(w.Percent, 0, (int)(p * 100), ProgressSeconds);
        sequence.Join(w.NewBikeImage.DoFill(p, ProgressSeconds).From(0));
        if (offer) sequence.AppendCallback(() => Reveal(gameResultData));
        if (adIsAvailable) sequence.AppendInterval(w.NoThanksDelay);
        sequence.AppendCallback(() => w.SkipButton.SceneObject.SetActive(offer));
    }

    void Reveal(GameResultData data)
    {
        var w = Widget;
        var bike = data.BikeToOpen;
        if (bike == null) return;
        w.PreviewRoot.SetActive(true);
        _ui3DObjectsView = new Ui3DObjectsView(_templateProvider, w.PreviewRawImage.RectTransform, PreviewResolution, Vector3.Zero);
        _ui3DObjectsView.SetRenderObject(bike.PreviewTemplate);
        w.PreviewRawImage.Texture = _ui3DObjectsView.RenderTexture;
        w.BackgroundImage.Sprite = bike.Background;
        // in memory only: the result state writes the record when the screen is left
        data.UserData.CurrentPercentage = 0;
    }

    public void ShowSpeedGraph(IReadOnlyList<float> normalizedSpeeds) =>
        Widget.SceneObject.GetComponentInChildren<SpeedGraph>(includeInactive: true)?.Play(normalizedSpeeds);

    public void Update()
    {
        _ui3DObjectsView?.RotateObjectX(Widget.PreviewRotationSpeed * Widget.Scene.Time.FrameDeltaTime);
    }

    public override void Hide()
    {
        base.Hide();
        _sequence?.Kill();
        _sequence = null;
        ResetPreview();
    }

    public void ResetPreview()
    {
        _ui3DObjectsView?.Dispose();
        _ui3DObjectsView = null;
    }
}
