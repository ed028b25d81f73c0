using Engine.Diagnostics;
using Engine.Scene;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Saves the finished picture of a frame as a PNG. A request made during a frame is served at the very end of
/// that frame's drawing (after the UI and overlays), so the file shows what the player saw.
/// </summary>
public sealed class ScreenCapture : IRenderSystem
{
    readonly Queue<(string Path, int Factor, TaskCompletionSource<bool> Done)> _requests = new();

    /// <summary>After every other layer, debug included.</summary>
    public int RenderOrder => 10_000;

    /// <summary>
    /// Saves this frame's picture to <paramref name="path"/> (a .png; folders are created), scaled up by
    /// <paramref name="sizeFactor"/>. The task completes after the frame with whether the file was written;
    /// without a window it completes with false at once.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sizeFactor"/> below 1 or above 8.</exception>
    public static Task<bool> Capture(Scene.Scene scene, string path, int sizeFactor = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(sizeFactor, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sizeFactor, 8);
        if (scene.GetSystem<SceneRenderer>() == null)
        {
            Log.Warning("Screenshot {0} skipped: there is no window to capture.", path);
            return Task.FromResult(false);
        }
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        scene.GetOrAddSystem(static _ => new ScreenCapture())._requests.Enqueue((path, sizeFactor, done));
        return done.Task;
    }

    public void Render()
    {
        while (_requests.TryDequeue(out var r)) r.Done.TrySetResult(Save(r.Path, r.Factor));
    }

    static bool Save(string path, int factor)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // the batch must reach the back buffer before it is read
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                // the picture only, not the bars around it
                var (origin, size) = (ScreenViewport.Origin, ScreenViewport.Size);
                if (size.X > 0 && (size.X < image.Width || size.Y < image.Height))
                    Raylib.ImageCrop(ref image, new Rectangle(origin, size));
                if (factor > 1) Raylib.ImageResize(ref image, image.Width * factor, image.Height * factor);
                if (!Raylib.ExportImage(image, path))
                {
                    Log.Error("Screenshot {0} could not be written.", path);
                    return false;
                }
            }
            finally { Raylib.UnloadImage(image); }
            Log.Info("Screenshot saved to {0}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot {0} could not be written: {1}", path, e.Message);
            return false;
        }
    }
}
