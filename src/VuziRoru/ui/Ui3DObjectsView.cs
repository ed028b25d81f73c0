using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Data;
using Color = Engine.Math.Color;

namespace VuziRoru.Ui;

/// <summary>
/// Renders one object into a texture with the camera of the "Ui3dCamera" template. Camera and object are both
/// moved by the same offset from their templates' placement and the object is put on <see cref="Layer"/>, which
/// only the preview camera draws, so the preview can stand anywhere without being seen by the main camera.
/// </summary>
public sealed class Ui3DObjectsView : IUi3DObjectsView
{
    /// <summary>The template key of the preview camera.</summary>
    public const string CameraTemplateKey = "Ui3dCamera";
    /// <summary>The layer preview objects are put on.</summary>
    public const int Layer = 14;

    readonly Vector3 _offset;
    readonly Camera _objectCamera;
    readonly RenderTexture _renderTexture;
    bool _disposed;

    /// <summary>Places the "Ui3dCamera" template and renders into a texture <paramref name="resolution"/> wide, shaped like the raw image's rect.</summary>
    /// <exception cref="InvalidOperationException">The camera template is missing or has no camera on its root.</exception>
    public Ui3DObjectsView(ITemplateProvider templateProvider, RectTransform rawImageRect, int resolution, Vector3 offset)
        : this(PlaceCamera((rawImageRect ?? throw new ArgumentNullException(nameof(rawImageRect))).Scene, templateProvider), rawImageRect, resolution, offset) { }

    /// <summary>Renders with <paramref name="camera"/>, moved by <paramref name="offset"/>, into a texture <paramref name="resolution"/> wide
    /// whose height follows the raw image's aspect ratio (truncated).</summary>
    public Ui3DObjectsView(Camera camera, RectTransform rawImageRect, int resolution, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(rawImageRect);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(resolution);
        _offset = offset;
        _objectCamera = camera;
        var size = rawImageRect.Size;
        _renderTexture = new RenderTexture(resolution, TextureHeight(resolution, size.X, size.Y)) { Name = "ui 3d view" };
        camera.TargetTexture = _renderTexture;
        camera.Transform.Position += offset;
    }

    /// <summary>Places the "Ui3dCamera" template in <paramref name="scene"/>, moved by <paramref name="offset"/>, and renders into a
    /// <paramref name="width"/> × <paramref name="height"/> texture.</summary>
    public Ui3DObjectsView(Scene scene, ITemplateProvider templateProvider, Vector3 offset, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _offset = offset;
        _objectCamera = PlaceCamera(scene, templateProvider);
        _objectCamera.Transform.Position += offset;
        _renderTexture = new RenderTexture(width, height) { Name = "ui 3d view" };
        _objectCamera.TargetTexture = _renderTexture;
    }

    public RenderTexture RenderTexture => _renderTexture;

    /// <summary>The camera that renders the view.</summary>
    public Camera Camera => _objectCamera;

    /// <summary>The object shown, or null.</summary>
    public SceneObject? RenderObject { get; private set; }

    /// <summary>Height of a texture <paramref name="resolution"/> wide for a rect of <paramref name="width"/> × <paramref name="height"/>:
    /// resolution ÷ (width ÷ height), truncated; a rect without a size gives a square.</summary>
    public static int TextureHeight(int resolution, float width, float height)
    {
        if (!(width > 0) || !(height > 0)) return resolution;
        return Math.Max(1, (int)(resolution / (width / height)));
    }

    public void SetRenderObject(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = _objectCamera.Scene;
        Replace(scene.Instantiate(template));
    }

    /// <summary>Like <see cref="SetRenderObject(ObjectTemplate)"/>, the instance placed at (x, y, 0) unrotated before the offset.</summary>
    public void SetRenderObject(ObjectTemplate template, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(template);
        var scene = _objectCamera.Scene;
        Replace(scene.Instantiate(template, new Vector3(position, 0), Quaternion.Identity));
    }

    void Replace(SceneObject instance)
    {
        if (RenderObject != null) _objectCamera.Scene.Destroy(RenderObject);
        ChangeLayersRecursively(instance.Transform, Layer);
        instance.Transform.Position += _offset;
        RenderObject = instance;
    }

    public void RotateObjectX(float angle)
    {
        if (RenderObject is not { IsAlive: true } obj) return;
        obj.Transform.Rotate(Vector3.UnitY, angle, worldSpace: false);
    }

    public void SetBackgroundColor(Color colour) => _objectCamera.ClearColor = colour;

    /// <summary>Sets the layer of the transform's object, then of each child in order, depth first.</summary>
    public static void ChangeLayersRecursively(Transform transform, int layer)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.SceneObject.Layer = layer;
        for (var i = 0; i < transform.ChildCount; i++) ChangeLayersRecursively(transform.GetChild(i), layer);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var scene = _objectCamera.Scene;
        _objectCamera.TargetTexture = null;
        scene.Destroy(_objectCamera.SceneObject);
        _renderTexture.Release();
        if (RenderObject != null) scene.Destroy(RenderObject);
        RenderObject = null;
    }

    static Camera PlaceCamera(Scene scene, ITemplateProvider templateProvider)
    {
        ArgumentNullException.ThrowIfNull(templateProvider);
        var template = templateProvider.GetTemplate(CameraTemplateKey)
            ?? throw new InvalidOperationException($"The template '{CameraTemplateKey}' is not registered; the 3D view cannot be built.");
        var instance = scene.Instantiate(template);
        return instance.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"The root of the '{CameraTemplateKey}' template has no camera.");
    }
}
