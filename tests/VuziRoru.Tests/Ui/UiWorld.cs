using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace VuziRoru.Tests.Ui;

/// <summary>A headless scene with one screen-space canvas and a pointer scripted frame by frame.</summary>
public sealed class UiWorld : IDisposable
{
    readonly SceneFixture _world = new(1f / 60f);

    public UiWorld()
    {
        CanvasObject = Scene.CreateObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
    }

    public Scene Scene => _world.Scene;
    public SceneObject CanvasObject { get; }
    public int Frame => Scene.Time.FrameCount;

    /// <summary>A full-screen raycast target under the canvas carrying a <typeparamref name="T"/>.</summary>
    public T AddControl<T>(string name = "Control") where T : Behaviour, new()
    {
        var obj = Scene.CreateObject(name, CanvasObject.Transform);
        obj.AddComponent<Image>().RectTransform.Stretch();
        return obj.AddComponent<T>();
    }

    public void Press(float x, float y) => Pointer(x, y, true);
    public void MoveTo(float x, float y) => Pointer(x, y, true);
    public void Release() => Pointer(_world.Host.Input.PointerPosition.X, _world.Host.Input.PointerPosition.Y, false);

    /// <summary>Sets the pointer and runs one frame.</summary>
    public void Pointer(float x, float y, bool held)
    {
        _world.Host.Input.PointerPosition = new Vector2(x, y);
        _world.Host.Input.PointerHeld = held;
        _world.Frames(1);
    }

    public void Frames(int n = 1) => _world.Frames(n);

    public void Dispose() => _world.Dispose();
}
