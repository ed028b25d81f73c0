using System.Numerics;
using Engine.Ui;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>
/// The throttle: held while the touch area is pressed, or the space bar or the pad's A button is held. The speed
/// gauge follows the pointer and looks only at the touch area, so with the keyboard alone it shows the released state.
/// </summary>
public sealed class ControlWindow : BaseWindow<ControlWidget>, IControlWindow
{
    public ControlWindow(ITemplateProvider templateProvider) : base(templateProvider, nameof(ControlWindow)) { }

    public bool Pushed
    {
        get
        {
            if (Widget.MoveControlButton.Pushed) return true;
            // a hidden window holds no throttle, whatever keys are down
            if (!Widget.SceneObject.ActiveInHierarchy) return false;
            return App.RaceControls.ThrottleKeysHeld(Widget.Scene.Input);
        }
    }

    public void SetSpeedView(float normalizedSpeed)
    {
        var w = Widget;
        var button = w.MoveControlButton;
        var pushed = button.Pushed;
        if (pushed) w.SpeedWidget.SetActive(true);
        else if (normalizedSpeed < 0.001f) w.SpeedWidget.SetActive(false);
        w.Progress.SceneObject.SetActive(pushed);
        w.ProgressRed.SceneObject.SetActive(!pushed);
        w.SpeedWidget.Transform.Position = new Vector3(button.Position.X, button.Position.Y, 0);
        w.Progress.FillAmount = normalizedSpeed;
        w.ProgressRed.FillAmount = normalizedSpeed;
        var shown = (int)MathF.Truncate(w.MaxSpeedValue * Math.Clamp(normalizedSpeed, 0f, 1f));
        w.SpeedText.Value = NumberTexts.Of(shown);
    }
}
