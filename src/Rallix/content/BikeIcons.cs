using System.Numerics;
using Engine.Math;
using Engine.Rendering;
using Engine.Scene;
using Engine.Ui;
using Rallix.Data;

namespace Rallix.Content;

/// <summary>
/// Gives every bike its sprites at start-up: the icon and the silhouette are the bike's model rendered into textures by
/// two cameras each, in a studio far below the world whose cameras stop (and models go) after a few frames; the preview background is
/// a gradient of the bike's background colour. Headless runs draw nothing, so the icons stay blank there.
/// </summary>
public sealed class BikeIcons : Behaviour
{
    public const int IconSize = 256;
    /// <summary>The layer the silhouettes are drawn on.</summary>
    public const int SilhouetteLayer = 8;
    const int FramesToRender = 3;
    static readonly Vector3 StudioOrigin = new(0, -2000, 0);
    static readonly Material Shadow = new(new Color(0.12f, 0.13f, 0.17f)) { Lit = false, Fogged = false, Name = "silhouette" };

    readonly List<Camera> _cameras = [];
    readonly List<SceneObject> _models = [];
    int _frames;

    /// <summary>Sets <see cref="BikeSettings.Icon"/>, <see cref="BikeSettings.IconBackground"/> and <see cref="BikeSettings.Background"/> of every bike.</summary>
    public static BikeIcons Render(Scene scene, BikesDb bikes)
    {
        var studio = scene.CreateObject("Icon Studio");
        studio.Transform.Position = StudioOrigin;
        var icons = studio.AddComponent<BikeIcons>();
        for (var i = 0; i < bikes.Entries.Count; i++)
        {
            var bike = bikes.Entries[i];
            var spot = StudioOrigin + new Vector3(i * 40f, 0, 0);
            var model = scene.Instantiate(bike.PreviewTemplate, spot, EngineMath.Euler(0, -35, 0));
            var silhouette = scene.Instantiate(bike.PreviewTemplate, spot + new Vector3(0, 20, 0), EngineMath.Euler(0, -35, 0));
            foreach (var r in silhouette.GetComponentsInChildren<MeshRenderer>()) r.Material = Shadow;
            silhouette.SetLayerRecursively(SilhouetteLayer);
            icons._models.Add(model);
            icons._models.Add(silhouette);
            bike.Icon = new Sprite(icons.Shoot(spot, BikeTemplates.PreviewLayer), name: bike.Id + " icon");
            bike.IconBackground = new Sprite(icons.Shoot(spot + new Vector3(0, 20, 0), SilhouetteLayer), name: bike.Id + " silhouette");
            bike.Background = new Sprite(Gradient(Palette.Hex(bike.Entry.Look.Background)), name: bike.Id + " background");
        }
        return icons;
    }

    RenderTexture Shoot(Vector3 target, int layer)
    {
        var eye = Scene.CreateObject("Icon Camera", Transform);
        var offset = new Vector3(0.4f, 0.9f, 4.4f);
        eye.Transform.Position = target + offset;
        eye.Transform.Rotation = EngineMath.LookRotation(-offset);
        var camera = eye.AddComponent<Camera>();
        var texture = new RenderTexture(IconSize, IconSize) { Name = "bike icon" };
        camera.TargetTexture = texture;
        camera.CullingMask = 1 << layer;
        camera.ClearColor = new Color(0, 0, 0, 0);
        camera.ShowSky = false;
        camera.FieldOfView = 32f;
        camera.FarClip = 12f;
        camera.Depth = -20;
        _cameras.Add(camera);
        return texture;
    }

    static Texture Gradient(Color colour)
    {
        const int w = 8, h = 128;
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var t = y / (float)(h - 1);
            var c = Color.Lerp(Palette.Shade(colour, 1.35f), Palette.Shade(colour, 0.55f), t);
            var (r, g, b, a) = c.ToBytes();
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
            }
        }
        return new Texture(w, h, pixels) { Name = "bike background" };
    }

    protected override void Update()
    {
        // the render textures keep their picture once the cameras stop
        if (++_frames < FramesToRender) return;
        foreach (var c in _cameras) c.Enabled = false;
        foreach (var m in _models) Scene.Destroy(m);
        Enabled = false;
    }
}
