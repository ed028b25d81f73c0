using System.Numerics;
using Engine.Scene;

namespace Engine.Ui;

/// <summary>
/// The root of a screen-space UI: its children are laid out in a reference resolution (1080 × 1920 portrait by
/// default) scaled to the screen. The scale matches the screen's width or its height, whichever keeps the whole
/// reference area visible; the other axis gets more room. World positions under a canvas are screen pixels
/// (y down, origin top-left), the same as <see cref="Engine.Input.InputState.PointerPosition"/>.
/// Canvases draw after the 3D cameras, by <see cref="SortOrder"/>, each in hierarchy order.
/// </summary>
public sealed class Canvas : Behaviour
{
    Vector2 _reference = new(1080, 1920);

    /// <summary>The layout size the UI is designed for, in canvas units.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A side that is not positive.</exception>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), value, "Both sides must be positive.");
            _reference = value;
        }
    }

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? (RectTransform)SceneObject.AddComponent(new RectTransform());

    /// <summary>The scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / _reference.X, screen.Y / _reference.Y);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => EventSystem.Of(Scene).Register(this);

    protected internal override void OnDisable() => EventSystem.Of(Scene).Unregister(this);

    /// <summary>Fits the canvas to the scene's screen and lays out every rect below it (runs before events and drawing).</summary>
    public void Refresh()
    {
        var screen = Scene.ScreenSize;
        ScaleFactor = ScaleFor(screen);
        var rt = RectTransform;
        // assign only on change: every write bumps the version of the whole UI below
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
        if (Transform.LocalPosition != Vector3.Zero) Transform.LocalPosition = Vector3.Zero;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = screen / ScaleFactor;
        rt.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < Transform.ChildCount; i++) Layout(Transform.GetChild(i).SceneObject);
    }

    static void Layout(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var rt = obj.GetComponent<RectTransform>();
        rt?.Apply();
        if (rt != null && obj.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) group.Arrange();
        // indexed loops: this runs over the whole UI twice a frame and must not allocate
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++) Layout(t.GetChild(i).SceneObject);
    }
}
