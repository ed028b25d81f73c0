using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Ui;

/// <summary>A click flag for one frame, and the position of the last click, kept afterwards.</summary>
public sealed class PointClickControlButton : Behaviour, IPointerClickHandler, IPointControlButton, IControllButton
{
    int _clickFrame;
    Vector2 _position;

    public bool Pushed => _clickFrame == Scene.Time.FrameCount;

    public Vector2 Position => _position;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        _clickFrame = Scene.Time.FrameCount;
        _position = eventData.Position;
    }
}
