using Engine.Diagnostics;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;

namespace VuziRoru.Tools;

/// <summary>A developer's screenshot key: each press of P saves the screen as "TestScreenCapture{n}.png", n counting from 0.</summary>
public sealed class ScreenCaptureTool : Behaviour
{
    public const string FilePrefix = "TestScreenCapture";

    /// <summary>The number of the next screenshot.</summary>
    public int index { get; set; }

    /// <summary>Where the files go; the working directory when empty.</summary>
    public string Directory { get; set; } = "";

    protected override void Update()
    {
        if (!Scene.Input.IsKeyPressed(Key.P)) return;
        Log.Info("Print");
        _ = ScreenCapture.Capture(Scene, Path.Combine(Directory, FilePrefix + index + ".png"), 1);
        index++;
    }
}
