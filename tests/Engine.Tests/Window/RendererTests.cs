/*
 * Draws small scenes in a hidden window and checks the colours that come out, along with what the
 * graphics device reports and what is uploaded to it. Each test calls UseDisplay before it creates
 * the WindowHost, because the native side reads the display when the window opens. The drawing
 * tests fill the scene, let RunAndCapture run the host for its few frames, and then look up single
 * pixels by projecting world points through the camera's 60° view. GPU objects are read while the
 * host is still alive, as they belong to its window.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Color = Engine.Math.Color;

namespace Engine.Tests.Window;

/// <summary>
/// The collection keeps these tests from running beside others and supplies the virtual screen
/// whose display they open their windows on.
/// </summary>
[Collection(InProcessWindow.Name)]
public class RendererTests(VirtualScreen screen)
{
    /// <summary>
    /// Adds a cube centred on the given point. With lighting and fog off, its pixels have exactly
    /// the material's colour, so tests can compare them without a tolerance.
    /// </summary>
    static void Box(Engine.Scene.Scene scene, Vector3 at, Color color, int layer = 0, float size = 1)
    {
        var obj = scene.CreateObject("box");
        obj.Layer = layer;
        obj.Transform.Position = at;
        MeshRenderer.Add(obj, Mesh.Box(size, size, size), new Material(color) { Lit = false, Fogged = false });
    }

    /// <summary>Runs the host to its end, captures the last frame and hands back its pixels, top row first.</summary>
    static unsafe (int Width, int Height, RlColor[] Colors) RunAndCapture(Engine.Scene.Scene scene, WindowHost host)
    {
        var dir = Directory.CreateTempSubdirectory("rallix-render-");
        try
        {
            var path = Path.Combine(dir.FullName, "frame.png");
            // The capture has to be requested before Run, which returns only when the frames are
            // over. Callers therefore give their host a MaxFrames, and the result is read
            // afterwards.
            var done = ScreenCapture.Capture(scene, path);
            host.Run();
            Assert.True(done.Result, "no capture");
            var image = Raylib.LoadImage(path);
            var colors = Raylib.LoadImageColors(image);
            // The colours sit in native memory, so ToArray copies them into a managed array before
            // the finally block frees them.
            try { return (image.Width, image.Height, new ReadOnlySpan<RlColor>(colors, image.Width * image.Height).ToArray()); }
            finally
            {
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
            }
        }
        finally { dir.Delete(true); }
    }

    [WindowFact]
    public unsafe void Handedness_culling_masks_and_render_texture_cameras()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 2 });
        // Without the sky, the camera's ClearColor is what shows wherever nothing is drawn.
        RenderSettings.Of(scene).SkyEnabled = false;
        // +x is to the right of a camera looking along +z
        Box(scene, new Vector3(1.5f, 0, 6), Color.Red);
        Box(scene, new Vector3(-1.5f, 0, 6), Color.Blue);
        // layer 5 sits in the middle; the screen camera leaves it out, the texture camera sees only it
        Box(scene, new Vector3(0, 0, 6), Color.Green, layer: 5, size: 0.8f);
        var main = scene.CreateObject("main").AddComponent<Camera>();
        main.ClearColor = Color.White;
        // Every bit but bit 5 is set, so objects on layer 5 are left out and the others stay.
        main.CullingMask = ~(1 << 5);
        var target = new RenderTexture(64, 64);
        var inset = scene.CreateObject("inset").AddComponent<Camera>();
        inset.TargetTexture = target;
        inset.CullingMask = 1 << 5;
        inset.ClearColor = Color.Black;
        inset.Depth = 10;

        var (w, h, colors) = RunAndCapture(scene, host);
        // Takes fractions of the width and height, measured from the top left, and finds the pixel
        // in the row by row array.
        RlColor At(float fx, float fy) => colors[(int)(fy * h) * w + (int)(fx * w)];
        // At 6 m the offset of 1.5 m is 0.25 / tan 30° = 0.433 of half the height. Times 480 / 270
        // that is 0.77 of half the width, or 0.385 of the whole, which puts the sample at x =
        // 0.885, on the red box.
        var right = At(0.5f + 1.5f / 6 / MathF.Tan(MathF.PI / 6) * 480 / 270 / 2, 0.5f);
        var left = At(0.5f - 1.5f / 6 / MathF.Tan(MathF.PI / 6) * 480 / 270 / 2, 0.5f);
        Assert.Equal((255, 0, 0), (right.R, right.G, right.B));
        Assert.Equal((0, 0, 255), (left.R, left.G, left.B));
        var centre = At(0.5f, 0.5f);
        // The green box stands here, so white shows that the mask kept it off the screen.
        Assert.Equal((255, 255, 255), (centre.R, centre.G, centre.B));

        // Reads the texture back from the GPU, which needs the window's context; the host is
        // disposed only at the end of the test.
        var shot = Raylib.LoadImageFromTexture(GpuTextures.GetTarget(target).Texture);
        var texels = Raylib.LoadImageColors(shot);
        try
        {
            var t = new ReadOnlySpan<RlColor>(texels, 64 * 64);
            // Row 32 is the middle of the 64, so it does not matter which way up the texture comes
            // back. Column 32 meets the green box, and column 2 below lies in the cleared
            // background.
            Assert.Equal((0, 255, 0), (t[32 * 64 + 32].R, t[32 * 64 + 32].G, t[32 * 64 + 32].B));
            Assert.Equal((0, 0, 0), (t[32 * 64 + 2].R, t[32 * 64 + 2].G, t[32 * 64 + 2].B));
        }
        finally
        {
            Raylib.UnloadImageColors(texels);
            Raylib.UnloadImage(shot);
        }
    }

    /// <summary>
    /// Sets up a system that emits nothing by itself. One Emit(1) then gives a single 1.5 m square
    /// that stays exactly at the given point: no speed, no spread, no fading, and a lifetime far
    /// longer than the test.
    /// </summary>
    static Engine.Effects.ParticleSystem Billboard(Engine.Scene.Scene scene, Vector3 at, Color color, bool additive)
    {
        var obj = scene.CreateObject("particles");
        obj.Transform.Position = at;
        var ps = obj.AddComponent<Engine.Effects.ParticleSystem>();
        ps.Sprite = Engine.Effects.ParticleSprite.Square;
        ps.Additive = additive;
        ps.Main.PlayOnAwake = false;
        ps.Main.StartSpeed = 0;
        ps.Main.StartLifetime = 100;
        ps.Main.FadeOut = false;
        ps.Main.StartSize = 1.5f;
        ps.Main.StartColor = color;
        ps.Shape.Radius = 0;
        ps.Emission.RateOverTime = 0;
        return ps;
    }

    [WindowFact]
    public unsafe void Particle_systems_share_a_batch_and_leave_blending_as_they_found_it()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 3 });
        RenderSettings.Of(scene).SkyEnabled = false;
        var main = scene.CreateObject("main").AddComponent<Camera>();
        // Mid grey, about 128 per channel, leaves room to tell adding from blending: adding can
        // only brighten it, while blending can darken it.
        main.ClearColor = new Color(0.5f, 0.5f, 0.5f);
        // an additive system, a blended one, another additive one: the blend mode changes twice within the batch
        var spark = Billboard(scene, new Vector3(-1.2f, 1.2f, 6), new Color(0, 0, 1), additive: true);
        var smoke = Billboard(scene, new Vector3(1.2f, 1.2f, 6), new Color(1, 0, 0), additive: false);
        var glow = Billboard(scene, new Vector3(1.2f, -1.2f, 6), new Color(0, 0, 1), additive: true);
        // drawn after the billboards: blended over grey, not added to it
        var glass = scene.CreateObject("glass");
        glass.Transform.Position = new Vector3(-1.2f, -1.2f, 6);
        MeshRenderer.Add(glass, Mesh.Box(1.5f, 1.5f, 0.1f), new Material(new Color(0, 0, 0, 0.5f)) { Lit = false, Fogged = false });
        foreach (var ps in new[] { spark, smoke, glow }) ps.Emit(1);

        var (w, h, colors) = RunAndCapture(scene, host);
        // 1.2 m off centre at 6 m, with a 60° view
        var dx = 1.2f / 6 / MathF.Tan(MathF.PI / 6) / 2;
        // The offset is 0.173 of the width in both directions, about 47 pixels, which is some 0.68
        // m at a distance of 6 m. Each square covers 0.45 to 1.95 m from the centre on both axes,
        // so all four samples land inside one. A positive sy is up.
        RlColor At(float sx, float sy) => colors[(int)((0.5f - sy * dx * w / h) * h) * w + (int)((0.5f + sx * dx) * w)];
        var (a, b, c, d) = (At(-1, 1), At(1, 1), At(1, -1), At(-1, -1));
        // Adding full blue to 128 saturates that channel at 255 and leaves red and green at the
        // grey's 128. Blending opaque blue would have taken them to 0.
        Assert.True(a.B == 255 && a.R is > 110 and < 145 && a.R == a.G, $"blue added to grey, got {a}");
        Assert.True(b.R > 240 && b.G < 20 && b.B < 20, $"the blended red square covers the grey, got {b}");
        // The same test after the blended system shows that the batch went back to adding.
        Assert.True(c.B == 255 && c.R is > 110 and < 145, $"blue added to grey after the blended system, got {c}");
        // Half-transparent black halves 128 to 64; added instead, it would have left the grey as
        // it was.
        Assert.True(d.R is > 50 and < 80 && d.R == d.B, $"half-black glass darkens the grey (blending, not adding), got {d}");
    }

    [WindowFact]
    public unsafe void A_renderer_wholly_beyond_its_far_distance_scaled_by_the_quality_draws_its_far_mesh()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 2 });
        RenderSettings.Of(scene).SkyEnabled = false;
        // Puts the colour into the mesh itself. Under the shared white material, the colour on the
        // screen then tells which of the two meshes was drawn.
        static Mesh Tinted(Color c) => Mesh.Combine([(Mesh.Box(1, 1, 1), Matrix4x4.Identity, c)]);
        var white = new Material(Color.White) { Lit = false, Fogged = false };
        // low quality brings every far distance in to 0.4 of itself. All three boxes are 6 m away: the left one
        // switches beyond 40 m, the middle one beyond 4 m (10 m at full quality), the right one beyond 1.2 m
        SceneRenderer.AddTo(scene).ApplyQuality(Engine.Services.QualityLevel.Low);
        // The middle box is the one that proves the scaling: its nearest face, 5.5 m away, is
        // closer than 10 m but beyond 4 m. The other two would draw the same mesh at full quality.
        foreach (var (x, distance) in new[] { (-1.2f, 100f), (0f, 10f), (1.2f, 3f) })
        {
            var obj = scene.CreateObject("lod");
            obj.Transform.Position = new Vector3(x, 0, 6);
            var r = MeshRenderer.Add(obj, Tinted(Color.Red), white);
            r.FarMesh = Tinted(Color.Blue);
            r.FarDistance = distance;
        }
        scene.CreateObject("main").AddComponent<Camera>().ClearColor = Color.White;

        var (w, h, colors) = RunAndCapture(scene, host);
        // The factor h / w turns a fraction of the height into one of the width: 0.173 · 480 / 270
        // = 0.308. The samples fall on columns 51, 135 and 218 of the 270.
        var dx = 1.2f / 6 / MathF.Tan(MathF.PI / 6) / 2 * h / w;
        RlColor At(float sx) => colors[h / 2 * w + (int)((0.5f + sx * dx) * w)];
        Assert.Equal((255, 0, 0), (At(-1).R, At(-1).G, At(-1).B));
        Assert.Equal((0, 0, 255), (At(0).R, At(0).G, At(0).B));
        Assert.Equal((0, 0, 255), (At(1).R, At(1).G, At(1).B));
    }

    [WindowFact]
    public void A_mesh_split_into_parts_draws_in_later_frames_and_again_in_a_new_window()
    {
        InProcessWindow.UseDisplay(screen.Display);
        // 52 rows of 55 small boxes, 24 vertices each: more than one part; the last rows (blue) fall in the second
        var boxes = new List<(Mesh, Matrix4x4, Color)>();
        var cube = Mesh.Box(0.1f, 0.1f, 0.1f);
        for (var row = 0; row < 52; row++)
            for (var col = 0; col < 55; col++)
                boxes.Add((cube, Matrix4x4.CreateTranslation(-2.7f + col * 0.1f, 2.55f - row * 0.1f, 0), row >= 50 ? Color.Blue : Color.Red));
        var wall = Mesh.Combine(boxes);
        // 52 · 55 · 24 is 68,640 vertices, more than a 16-bit index can address. The first 2,730
        // boxes use 65,520 of them, and the blue rows start at box 2,750.
        Assert.True(wall.VertexCount > 65535);
        // Kept to check later that uploading and drawing the mesh in parts leaves its bounds
        // alone.
        var (boundsMin, boundsMax) = (wall.BoundsMin, wall.BoundsMax);

        // The same mesh object goes into both windows. The buffers made in the first are gone when
        // its host is disposed at the end of the pass, so the second must upload them anew and not
        // reuse the old handles.
        for (var window = 0; window < 2; window++)
        {
            var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
            // the capture is of the third frame: drawn from the buffers uploaded in the first
            using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 3 });
            RenderSettings.Of(scene).SkyEnabled = false;
            scene.CreateObject("main").AddComponent<Camera>().ClearColor = Color.White;
            var obj = scene.CreateObject("wall");
            obj.Transform.Position = new Vector3(0, 0, 6);
            MeshRenderer.Add(obj, wall, new Material(Color.White) { Lit = false, Fogged = false });

            var (w, h, colors) = RunAndCapture(scene, host);
            // at 6 m a 60° view is 2 tan 30° × 6 m tall; the blue rows sit 2.45 to 2.6 m below the centre
            RlColor At(float metresBelow) => colors[(int)((0.5f + metresBelow / (12 * MathF.Tan(MathF.PI / 6))) * h) * w + w / 2];
            // A negative value is above the centre. The boxes are as wide as their spacing and
            // leave no gaps, so 1 m up meets a red row and 2.52 m down the last blue one.
            Assert.Equal((255, 0, 0), (At(-1f).R, At(-1f).G, At(-1f).B));
            Assert.Equal((0, 0, 255), (At(2.52f).R, At(2.52f).G, At(2.52f).B));
            Assert.Equal((boundsMin, boundsMax), (wall.BoundsMin, wall.BoundsMax));
        }
    }

    /// <summary>The pixel a world point falls on, for the default camera at the origin looking along +z (60° high).</summary>
    static RlColor Seen((int Width, int Height, RlColor[] Colors) frame, float x, float y, float z)
    {
        // The point must be in front of the camera and inside the view, as the index is not
        // checked and an x beyond the side would land in a neighbouring row. For a box, z is its
        // near face, not its centre. In a 270 by 480 frame, (1.2, -1, 5.5) becomes column 225, row
        // 315.
        var (w, h, colors) = frame;
        var t = MathF.Tan(MathF.PI / 6);
        var px = (int)((0.5f + x / z / t * h / w / 2) * w);
        var py = (int)((0.5f - y / z / t / 2) * h);
        return colors[py * w + px];
    }

    /// <summary>
    /// Allows each channel a few steps for rounding to 8 bits. Alpha is not compared.
    /// </summary>
    static bool Near(RlColor c, int r, int g, int b, int tolerance = 3) =>
        System.Math.Abs(c.R - r) <= tolerance && System.Math.Abs(c.G - g) <= tolerance && System.Math.Abs(c.B - b) <= tolerance;

    [WindowFact]
    public void Meshes_keep_their_places_and_cover_each_other_in_any_creation_order_with_the_sky_behind_them()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 2 });
        var settings = RenderSettings.Of(scene);
        (settings.FogColor, settings.SkyColor) = (new Color(1, 0.5f, 0), new Color(0, 0, 1));
        // created farthest first: drawn in another order than made
        Box(scene, new Vector3(0, 0, 20), Color.Red, size: 6);
        Box(scene, new Vector3(1.2f, -1f, 6), Color.Blue);
        Box(scene, new Vector3(0, 0, 5), Color.Green);
        scene.CreateObject("main").AddComponent<Camera>();

        var frame = RunAndCapture(scene, host);
        Assert.True(Near(Seen(frame, 0, 0, 4.5f), 0, 255, 0), $"the near box in front of the far one, got {Seen(frame, 0, 0, 4.5f)}");
        // The near box ends 0.5 m from the axis at a depth of 4.5 m, which hides the far face out
        // to 1.89 m. At 2 m the sample just clears it and is still inside the red face, which
        // reaches to 3 m.
        Assert.True(Near(Seen(frame, 2, 2, 17), 255, 0, 0), $"the far box around it, got {Seen(frame, 2, 2, 17)}");
        Assert.True(Near(Seen(frame, 1.2f, -1f, 5.5f), 0, 0, 255), $"the blue box in its place, got {Seen(frame, 1.2f, -1f, 5.5f)}");
        // 28° up the sky has its own colour, 15° down (nothing there) the horizon's
        var up = frame.Colors[2 * frame.Width + frame.Width / 2];
        Assert.True(Near(up, 0, 0, 255), $"sky overhead, got {up}");
        // Nine tenths of the way to the left edge and 15° below the middle, clear of the three
        // boxes. The depth of 20 cancels out in Seen; only the direction counts.
        var down = Seen(frame, -0.9f * MathF.Tan(MathF.PI / 6) * 270 / 480 * 20, -MathF.Tan(MathF.PI / 12) * 20, 20);
        // The fog colour's 0.5 green becomes 127.5, so either rounding has to pass.
        Assert.True(Near(down, 255, 128, 0, 2), $"the horizon's colour below it, got {down}");
    }

    [WindowFact]
    public void Surfaces_are_lit_fogged_and_cut_off_as_their_materials_say()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 2 });
        var settings = RenderSettings.Of(scene);
        settings.SkyEnabled = false;
        // the light travels away from the camera: it falls square on the faces the camera sees
        settings.LightDirection = Vector3.UnitZ;
        (settings.LightColor, settings.AmbientColor) = (new Color(0.5f, 0.5f, 0.5f), new Color(0.2f, 0.4f, 0.6f));
        (settings.FogColor, settings.FogDensity) = (Color.White, 0.05f);
        var lit = scene.CreateObject("lit");
        lit.Transform.Position = new Vector3(-1.2f, 0, 6);
        // Lit is left at its default here, unlike on the other two boxes; fog is off so that the
        // light alone sets the colour.
        MeshRenderer.Add(lit, Mesh.Box(1, 1, 1), new Material(Color.White) { Fogged = false });
        var fogged = scene.CreateObject("fogged");
        fogged.Transform.Position = new Vector3(1.2f, 0, 10);
        MeshRenderer.Add(fogged, Mesh.Box(1, 1, 1), new Material(Color.Black) { Lit = false });
        var cut = scene.CreateObject("cut");
        cut.Transform.Position = new Vector3(0, 1.5f, 6);
        var cutMaterial = new Material(Color.Green) { Lit = false, Fogged = false };
        // Half of each face should go. The clear colour must show through the gap, not the inside
        // of the box.
        cutMaterial.SetFloat("_Fill", 0.5f);
        MeshRenderer.Add(cut, Mesh.Box(1, 1, 1), cutMaterial);
        scene.CreateObject("main").AddComponent<Camera>().ClearColor = Color.Black;

        var frame = RunAndCapture(scene, host);
        // ambient · (0.8 + 0.2 · n.y) + light · n·(-direction), with n.y = 0 and a full diffuse term
        var face = Seen(frame, -1.2f, 0, 5.5f);
        // Red is 0.2 · 0.8 + 0.5 = 0.66, or 168 of 255; green 0.32 + 0.5 = 0.82 gives 209, and
        // blue 0.48 + 0.5 = 0.98 gives 250.
        Assert.True(Near(face, 168, 209, 250), $"lit face, got {face}");
        // black through fog: white · (1 - exp(-(0.05 · 9.58)²)) = 0.205
        var far = Seen(frame, 1.2f, 0, 9.5f);
        // The 9.58 is the straight distance from the camera to (1.2, 0, 9.5), and 0.205 · 255 is
        // 52.
        Assert.True(Near(far, 52, 52, 52), $"fogged face, got {far}");
        var (left, right) = (Seen(frame, -0.3f, 1.5f, 5.5f), Seen(frame, 0.3f, 1.5f, 5.5f));
        // Which side remains is left open: exactly one sample has to be green and the other the
        // black background.
        Assert.True(Near(left, 0, 255, 0) != Near(right, 0, 255, 0) && (Near(left, 0, 0, 0) || Near(right, 0, 0, 0)),
            $"half of the cut-off face is gone, got {left} and {right}");
    }

    [WindowFact]
    public void A_window_left_to_decide_multisamples_only_where_a_GPU_draws()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        // Antialias is not set, which leaves the choice to the host. Nothing is run here: creating
        // the host opens the window, and the renderer's name can be read from then on.
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Width = 180, Height = 320, MaxFrames = 1 });
        var renderer = GraphicsDevice.RendererName;
        Assert.False(string.IsNullOrEmpty(renderer));
        // what the display promised before the window opened agrees with the renderer that came
        Assert.Equal(GraphicsDevice.IsSoftwareName(renderer!), GraphicsDevice.ExpectSoftware);
        // Multisampling and the default quality both hang on the same question: a software
        // renderer gets neither the smoothing nor the high level.
        Assert.Equal(!GraphicsDevice.IsSoftware, host.Antialiased);
        Assert.Equal(GraphicsDevice.IsSoftware ? Engine.Services.QualityLevel.Medium : Engine.Services.QualityLevel.High, GraphicsDevice.DefaultQuality);
        // Settings in which nothing was chosen must take up the device's default.
        Assert.Equal(GraphicsDevice.DefaultQuality, new Engine.Services.PlayerSettings().EffectiveQuality);
    }

    [WindowFact]
    public void A_switched_off_object_has_its_mesh_and_texture_uploaded_before_it_is_switched_on()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 180, Height = 320, MaxFrames = 2 });
        scene.CreateObject("main").AddComponent<Camera>();
        var spare = scene.CreateObject("spare");
        var mesh = Mesh.Box(1, 1, 1);
        var texture = new Texture(2, 2, new byte[2 * 2 * 4]);
        MeshRenderer.Add(spare, mesh, new Material(Color.Red) { MainTexture = texture });
        // Switched off before the first frame, so the object is never drawn and its uploads cannot
        // come from drawing it.
        spare.SetActive(false);
        host.Run();
        // Uploading ahead of time spares the frame in which the object is switched on that work.
        Assert.NotNull(mesh.Gpu);
        Assert.NotNull(texture.Gpu);
    }

    [WindowFact]
    public void Blob_shadows_beyond_one_batch_are_all_drawn_dark_in_the_middle_and_soft_at_the_rim()
    {
        InProcessWindow.UseDisplay(screen.Display);
        var scene = new Engine.Scene.Scene { ThrowOnCallbackException = true };
        using var host = new WindowHost(scene, new WindowHostOptions { Hidden = true, Antialias = false, Width = 270, Height = 480, MaxFrames = 2 });
        var settings = RenderSettings.Of(scene);
        settings.SkyEnabled = false;
        settings.FogDensity = 0;
        // the "ground" faces the camera, so each disc is seen whole where it stands
        settings.GroundProbe = (Vector3 from, float _, out Vector3 ground, out Vector3 normal) =>
        {
            ground = from;
            normal = -Vector3.UnitZ;
            return true;
        };
        // 300 shadows, enough to need more than one batch.
        const int columns = 12, rows = 25;
        // Counts along a row of twelve, then moves up one row. The grid spans about ±2.5 m by ±5.4
        // m, which fits the view at 10 m: ±3.2 m by ±5.8 m.
        Vector3 Place(int i) => new(-2.5f + i % columns * 0.45f, -5.4f + i / columns * 0.45f, 10);
        for (var i = 0; i < columns * rows; i++)
        {
            var s = scene.CreateObject($"shadow {i}");
            s.Transform.Position = Place(i);
            var shadow = s.AddComponent<BlobShadow>();
            (shadow.Radius, shadow.Opacity) = (0.15f, 0.6f);
        }
        scene.CreateObject("main").AddComponent<Camera>().ClearColor = Color.White;

        var frame = RunAndCapture(scene, host);
        // The first, one from the middle and the last: if later batches were dropped, the last
        // would be missing.
        foreach (var i in new[] { 0, 150, columns * rows - 1 })
        {
            var p = Place(i);
            var middle = Seen(frame, p.X, p.Y, p.Z);
            // An opacity of 0.6 over white leaves 0.4 · 255 = 102 where the disc is darkest.
            Assert.True(middle.R is > 70 and < 140 && middle.G == middle.R, $"shadow {i} is {middle} in the middle");
            // 0.13 m out is still inside the radius of 0.15 m, so this reads the soft edge and not
            // the bare background.
            var rim = Seen(frame, p.X + 0.13f, p.Y, p.Z);
            Assert.True(rim.R > middle.R + 40, $"shadow {i}'s rim {rim} is no lighter than its middle {middle}");
        }
        // Half the spacing of 0.45 m in both directions is 0.32 m from the nearest four centres,
        // well outside their discs.
        var between = Seen(frame, Place(0).X + 0.225f, Place(0).Y + 0.225f, 10);
        Assert.True(Near(between, 255, 255, 255), $"between the shadows, got {between}");
    }
}
