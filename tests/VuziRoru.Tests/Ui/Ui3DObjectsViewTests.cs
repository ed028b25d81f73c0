/*
 * Checks that Ui3DObjectsView renders an object through its own camera into a texture shaped like
 * a given UI rectangle. One test passes a ready camera, the other lets the view create its camera
 * from a template. The second follows a whole life cycle: rotate with nothing shown, show, rotate,
 * replace and dispose. Frames are run before checking that objects are gone.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Data;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public sealed class Ui3DObjectsViewTests : IDisposable
{
    readonly SceneFixture _world = new();

    sealed class Templates(params (string Key, ObjectTemplate Template)[] entries) : ITemplateProvider
    {
        public ObjectTemplate? GetCanvas => null;
        /// <summary>
        /// For an unknown key FirstOrDefault returns a default tuple, whose Template is null, so no
        /// exception is thrown here.
        /// </summary>
        public ObjectTemplate? GetTemplate(string id) => entries.FirstOrDefault(e => e.Key == id).Template;
    }

    RectTransform RawImage(float width, float height)
    {
        var canvas = _world.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return UiBuilder.CreateRect(canvas.Transform, "Raw", new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
    }

    /// <summary>
    /// The height is 1024 * height / width, cut to a whole number: 1024 * 600 / 800 = 768, and 1024
    /// * 800 / 600 = 1365.3 gives 1365.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 768)]
    [InlineData(600, 800, 1365)]
    [InlineData(900, 560, 637)]
    public void The_texture_is_as_wide_as_asked_and_as_tall_as_the_raw_image_is_shaped(float width, float height, int expected)
    {
        var camera = _world.Scene.CreateObject("Eye").AddComponent<Camera>();
        using var view = new Ui3DObjectsView(camera, RawImage(width, height), 1024, new Vector3(0, 0, 300));
        Assert.Equal(1024, view.RenderTexture.Width);
        Assert.Equal(expected, view.RenderTexture.Height);
        Assert.Same(view.RenderTexture, camera.TargetTexture);
        Assert.Equal(new Vector3(0, 0, 300), camera.Transform.Position);
    }

    [Fact]
    public void The_object_goes_onto_the_preview_layer_at_the_offset_turns_about_its_up_axis_and_goes_with_the_view()
    {
        var eye = new ObjectTemplate("Ui3dCamera", root => { root.AddComponent<Camera>(); root.Transform.LocalPosition = new Vector3(0, 1, -4); });
        var bike = new ObjectTemplate("bike", root =>
        {
            root.Transform.LocalPosition = new Vector3(1, 0, 0);
            _world.Scene.CreateObject("Wheel", root.Transform);
        });
        var view = new Ui3DObjectsView(new Templates((Ui3DObjectsView.CameraTemplateKey, eye)), RawImage(400, 400), 256, new Vector3(0, 0, 300));
        // Rotating before anything is shown must do nothing and must not throw.
        view.RotateObjectX(30);
        Assert.Null(view.RenderObject);
        // The offset is added to the template's own placement: (0, 1, -4) + (0, 0, 300).
        Assert.Equal(new Vector3(0, 1, 296), view.Camera.Transform.Position);

        view.SetRenderObject(bike);
        // This reference is kept because RenderObject points to the next object after the second
        // SetRenderObject.
        var shown = view.RenderObject!;
        Assert.Equal(new Vector3(1, 0, 300), shown.Transform.Position);
        Assert.Equal(Ui3DObjectsView.Layer, shown.Layer);
        // The child is checked too, since setting the layer on the root alone would leave the
        // wheel off the preview layer.
        Assert.Equal(Ui3DObjectsView.Layer, shown.Transform.GetChild(0).SceneObject.Layer);
        view.RotateObjectX(90);
        // A quarter turn about the up axis takes the forward direction from Z to X. It also shows
        // that the earlier turn by 30 left nothing behind.
        Assert.Equal(Vector3.UnitX.X, shown.Transform.Forward.X, 4);

        view.SetRenderObject(bike);
        _world.Frames();
        Assert.False(shown.IsAlive, "the object shown before is destroyed");
        var second = view.RenderObject!;
        view.Dispose();
        _world.Frames();
        Assert.False(second.IsAlive);
        Assert.False(view.Camera.IsAlive);
    }

    public void Dispose() => _world.Dispose();
}
