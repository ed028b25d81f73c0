/*
 * Sets up a scene with a canvas for UI tests and plays the pointer by hand. Rect and Add build
 * objects under the canvas or a given parent. Down, MoveTo and Up change the scripted input and
 * then run one frame, so the scene has handled the change when they return. The engine fixture
 * owns the scene and is disposed with this one.
 */
using System.Numerics;
using Engine.Scene;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>A headless scene with one canvas on a 540 × 960 screen (half the reference size) and a scripted pointer.</summary>
public sealed class UiFixture : IDisposable
{
    readonly EngineFixture _engine = new();

    public UiFixture(Vector2? screen = null)
    {
        // The size is set before the canvas is created, so the canvas starts out with the right
        // screen.
        Scene.ScreenSize = screen ?? new Vector2(540, 960);
        Canvas = Scene.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public Engine.Scene.Scene Scene => _engine.Scene;
    public Canvas Canvas { get; }
    public EventSystem Events => EventSystem.Of(Scene);
    public int Frame => Scene.Time.FrameCount;

    public void Frames(int n = 1) => _engine.Frames(n);

    /// <summary>A child of <paramref name="parent"/> (the canvas by default) centred on a point of the reference area.</summary>
    public SceneObject Rect(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        var obj = Scene.CreateObject(name, parent ?? Canvas.Transform);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        return obj;
    }

    public T Add<T>(string name, Vector2 centre, Vector2 size, Transform? parent = null) where T : Component, new() =>
        Rect(name, centre, size, parent).AddComponent<T>();

    /// <summary>
    /// Moves the pointer without running a frame, so nothing reacts until the next Frames, Down,
    /// MoveTo or Up.
    /// </summary>
    public void PointerTo(Vector2 screen) => _engine.Host.Input.PointerPosition = screen;

    public void Down(Vector2 screen)
    {
        PointerTo(screen);
        _engine.Host.Input.PointerHeld = true;
        Frames();
    }

    public void MoveTo(Vector2 screen)
    {
        PointerTo(screen);
        Frames();
    }

    /// <summary>
    /// Releases at the last pointer position.
    /// </summary>
    public void Up()
    {
        _engine.Host.Input.PointerHeld = false;
        Frames();
    }

    public Engine.Input.ScriptedInput Input => _engine.Host.Input;

    public void Dispose() => _engine.Dispose();
}
