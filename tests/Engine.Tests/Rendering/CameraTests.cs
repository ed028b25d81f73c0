/*
 * Walks one scene through a chain of camera changes and checks after each step which camera
 * `Camera.Main` returns. The steps build on each other, so their order matters: `preview`, `first`
 * and `tagged` stay in the scene until destroyed. An enabled camera marked `IsMain` wins over the
 * others, and one that draws into a texture is passed over.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Fact]
    public void Main_follows_cameras_as_they_come_go_and_change()
    {
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        Assert.Null(Camera.Main(scene));
        var preview = scene.CreateObject("preview").AddComponent<Camera>();
        preview.TargetTexture = new RenderTexture(16, 16);
        Assert.Null(Camera.Main(scene));
        var first = scene.CreateObject("first").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(scene));
        var tagged = scene.CreateObject("tagged").AddComponent<Camera>();
        tagged.IsMain = true;
        Assert.Same(tagged, Camera.Main(scene));
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main(scene));
        tagged.Enabled = true;
        tagged.SceneObject.SetActive(false);
        Assert.Same(first, Camera.Main(scene));
        tagged.SceneObject.SetActive(true);
        Assert.Same(tagged, Camera.Main(scene));
        // Destruction takes effect in the frame that follows, hence `RunFrame(0)` before the
        // check.
        scene.Destroy(tagged.SceneObject);
        scene.RunFrame(0);
        Assert.Same(first, Camera.Main(scene));
        scene.Destroy(first);
        scene.RunFrame(0);
        Assert.Null(Camera.Main(scene));
        preview.TargetTexture = null;
        Assert.Same(preview, Camera.Main(scene));
    }
}
