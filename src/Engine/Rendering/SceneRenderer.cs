using System.Numerics;
using Engine.Scene;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Draws the scene's 3D cameras (render order 0): render-texture cameras first, then the screen, each in
/// ascending depth. A pass clears (to the sky or the camera's colour), draws the opaque meshes its culling mask
/// sees, nearest first, then the sky where nothing covers it, then <see cref="IWorldDrawable"/> components, then
/// transparent meshes and blob shadows. Needs a window; the window host adds it. Allocates nothing per frame once
/// its lists have grown.
/// </summary>
/// <remarks>
/// The order is for a rasteriser that pays per fragment: a fragment behind one already drawn fails the depth test
/// before it is shaded, so near surfaces first and the sky last shade each pixel about once.
/// </remarks>
public sealed partial class SceneRenderer : IRenderSystem
{
    readonly Scene.Scene _scene;
    // room for a race's worth up front: a list growing mid-race (the speed streaks' first showing) allocates
    readonly List<Camera> _cameras = new(8);
    readonly List<MeshRenderer> _meshes = new(512);
    readonly List<MeshRenderer> _transparent = new(128);
    readonly List<BlobShadow> _shadows = new(256);
    readonly List<IWorldDrawable> _drawables = new(64);
    readonly List<int> _drawableLayers = new(64);
    // the opaque meshes of one pass in drawing order, with their world matrices; reused from pass to pass
    float[] _order = [];
    Opaque[] _sorted = [];
    Mesh? _skyDome;
    Material? _shadowMaterial;
    int _framesSinceSweep;

    public SceneRenderer(Scene.Scene scene) => _scene = scene;

    public int RenderOrder => 0;

    /// <summary>Meshes drawn in the last frame, over all cameras (for diagnostics and tests).</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>Vertices of the meshes drawn in the last frame, over all cameras (for diagnostics and benchmarks).</summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>Adds the renderer to <paramref name="scene"/> unless it has one.</summary>
    public static SceneRenderer AddTo(Scene.Scene scene) => scene.GetOrAddSystem(static s => new SceneRenderer(s));

    public void Render()
    {
        LitShader.EnsureLoaded();
        DrawCallsLastFrame = 0;
        VerticesLastFrame = 0;
        Collect();
        var screen = _scene.ScreenSize;
        // A zero height gives aspect 1 instead of dividing by zero.
        var screenAspect = screen.Y > 0 ? screen.X / screen.Y : 1f;
        var drewScreen = false;
        // render-texture cameras first (sorted so), then the screen
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture is { } rt)
            {
                Raylib.BeginTextureMode(GpuTextures.GetTarget(rt));
                // the picture's clip rect would cut a texture wider or taller than the window
                Rlgl.DisableScissorTest();
                // The cast keeps the division from truncating: 640 by 480 gives 1.33, not 1.
                DrawCamera(camera, (float)rt.Width / rt.Height, clearColorAlways: true);
                Raylib.EndTextureMode();
                // Ending texture mode resets the viewport to the whole window, and the scissor
                // test was turned off above, so the picture's area is set up again before anything
                // else draws to the screen.
                ScreenViewport.Restore();
            }
            else
            {
                // The first screen camera clears colour whatever its own flag says. Later ones do
                // so only with ClearColorBuffer set, so they can draw over the picture beneath.
                DrawCamera(camera, screenAspect, clearColorAlways: !drewScreen);
                drewScreen = true;
            }
        }
        if (!drewScreen) Raylib.ClearBackground(Raylib_cs.Color.Black);
        // The sweep comes on every 600th call, about ten seconds at 60 frames per second, and
        // after the passes have finished with their meshes.
        if (++_framesSinceSweep >= 600)
        {
            _framesSinceSweep = 0;
            GpuMeshes.Sweep();
        }
    }

    /// <summary>Draws this scene once into <paramref name="target"/>, outside the camera list (snapshots).</summary>
    internal void DrawInto(RenderTexture target, RenderSettings settings, in RenderView view, float near, float far, Math.Color background)
    {
        LitShader.EnsureLoaded();
        // Overwrites the lists Render uses, so this must not be called while a pass is walking
        // them.
        Collect();
        Raylib.BeginTextureMode(GpuTextures.GetTarget(target));
        Rlgl.DisableScissorTest();
        DrawPass(settings, view, (float)target.Width / target.Height, near, far, true, background, false);
        Raylib.EndTextureMode();
        ScreenViewport.Restore();
    }

    void DrawCamera(Camera camera, float aspect, bool clearColorAlways)
    {
        var settings = RenderSettings.Of(_scene);
        var clearColor = camera.ClearColorBuffer || clearColorAlways;
        // The sky needs a colour clear: drawn by a camera that clears only depth, the dome would
        // cover the picture that camera is meant to overlay.
        DrawPass(settings, camera.View, aspect, camera.NearClip, camera.FarClip, clearColor, camera.ClearColor, clearColor && camera.ShowSky && settings.SkyEnabled);
    }

    void Collect()
    {
        _cameras.Clear(); _meshes.Clear(); _transparent.Clear(); _shadows.Clear(); _drawables.Clear(); _drawableLayers.Clear();
        var objects = _scene.Objects;
        if (_scene.HierarchyVersion != _uploadedAt)
        {
            _uploadedAt = _scene.HierarchyVersion;
            UploadDormant(objects);
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is Behaviour { Enabled: false }) continue;
                switch (component)
                {
                    case MeshRenderer { Mesh: not null, Material: not null } r:
                        (r.Material.IsTransparent ? _transparent : _meshes).Add(r);
                        Upload(r);
                        break;
                    case Camera cam: InsertCamera(cam); break;
                    case BlobShadow s: _shadows.Add(s); break;
                }
                if (component is IWorldDrawable d) { _drawables.Add(d); _drawableLayers.Add(obj.Layer); }
            }
        }
    }

    // the scene's hierarchy version when the meshes and textures of switched-off objects were last uploaded
    int _uploadedAt = -1;

    /// <summary>Uploads the meshes and textures of objects that are switched off, as a level builds them: one switched
    /// on mid-race (a pooled effect, a spare part) then draws at once instead of stalling its first frame.</summary>
    static void UploadDormant(IReadOnlyList<SceneObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.ActiveInHierarchy) continue;
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { Mesh: not null } r) Upload(r);
            }
        }
    }

    // meshes and textures go to the GPU as a renderer is met, culled or not: a tile coming into view or a material
    // first drawn mid-race must not stall its frame with an upload (a texture whose pixels changed is sent again)
    static void Upload(MeshRenderer r)
    {
        GpuMeshes.Get(r.Mesh!);
        if (r.FarMesh != null) GpuMeshes.Get(r.FarMesh);
        if (r.Material?.MainTexture is { } texture and not RenderTexture) GpuTextures.Get(texture);
    }

    // insertion sort: render-texture cameras before screen cameras, each by depth (stable, no allocation)
    void InsertCamera(Camera camera)
    {
        // Searching from the end and stopping at an equal depth keeps ties in scene order: with
        // depths 0 and 5 present, a new 0 lands between them.
        var i = _cameras.Count;
        while (i > 0 && Before(camera, _cameras[i - 1])) i--;
        _cameras.Insert(i, camera);
    }

    /// <summary>
    /// Having a target outranks depth: a texture camera at depth 10 still precedes a screen camera
    /// at depth -1.
    /// </summary>
    static bool Before(Camera a, Camera b)
    {
        bool ta = a.TargetTexture != null, tb = b.TargetTexture != null;
        if (ta != tb) return ta;
        return a.Depth < b.Depth;
    }

    internal void DrawPass(RenderSettings settings, in RenderView view, float aspect, float near, float far, bool clearColor,
        Math.Color clear, bool sky)
    {
        if (clearColor) Raylib.ClearBackground(RaylibConversion.ToRl(sky ? settings.FogColor : clear));
        else
        {
            // depth only: mask colour writes while clearing
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        RaylibConversion.Begin3D(view, aspect, near, far);
        LitShader.BeginPass(settings, view.Position);
        var frustum = new Frustum(view, aspect, near, far);
        var fogReach = Frustum.FogReach(settings.FogDensity);
        var count = SortOpaque(view);
        for (var i = 0; i < count; i++) DrawRenderer(_sorted[i].Renderer, _sorted[i].World, view, frustum, fogReach);
        if (sky) DrawSky(view, far);
        for (var i = 0; i < _drawables.Count; i++)
        {
            if (!view.Sees(_drawableLayers[i])) continue;
            if (!_drawables[i].DrawsBillboards) BillboardBatch.End();
            _drawables[i].Draw(view);
        }
        BillboardBatch.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows(settings, view, frustum);
        foreach (var r in _transparent)
            if (view.Sees(r.SceneObject.Layer)) DrawRenderer(r, r.Transform.LocalToWorldMatrix, view, frustum, fogReach);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        RaylibConversion.End3D();
    }

    /// <summary>
    /// Puts the opaque meshes <paramref name="view"/> sees into <see cref="_sorted"/> by the distance of the far side
    /// of their bounds, nearest first: a huge mesh (the ground) then comes after what stands on it.
    /// </summary>
    int SortOpaque(in RenderView view)
    {
        if (_sorted.Length < _meshes.Count)
        {
            var size = System.Math.Max(_meshes.Count, _sorted.Length * 2);
            _order = new float[size];
            _sorted = new Opaque[size];
        }
        var count = 0;
        foreach (var r in _meshes)
        {
            if (!view.Sees(r.SceneObject.Layer)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var mesh = r.Mesh!;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            _order[count] = Vector3.Distance(centre, view.Position) + Vector3.Distance(mesh.BoundsMin, mesh.BoundsMax) / 2 * MaxScale(world);
            _sorted[count] = new Opaque(r, world);
            count++;
        }
        Array.Sort(_order, _sorted, 0, count);
        return count;
    }

    readonly record struct Opaque(MeshRenderer Renderer, Matrix4x4 World);

    void DrawRenderer(MeshRenderer r, in Matrix4x4 world, in RenderView view, in Frustum frustum, float fogReach)
    {
        var scale = MaxScale(world);
        var mesh = r.Mesh!;
        if (r.FarMesh is { } far)
        {
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            var radius = Vector3.Distance(mesh.BoundsMin, mesh.BoundsMax) / 2 * scale;
            if (frustum.Beyond(centre, radius, r.FarDistance * DetailDistanceScale)) mesh = far;
        }
        var parts = GpuMeshes.Get(mesh);
        var fogCulls = r.CullInFog && r.Material!.Fogged;
        for (var p = 0; p < parts.Meshes.Length; p++)
        {
            var centre = Vector3.Transform(parts.Centres[p], world);
            var radius = parts.Radii[p] * scale;
            if (!frustum.Sees(centre, radius) || (fogCulls && frustum.Beyond(centre, radius, fogReach))) continue;
            LitShader.Draw(parts.Meshes[p], r.Material!, world);
            DrawCallsLastFrame++;
            VerticesLastFrame += parts.Meshes[p].VertexCount;
        }
    }

    void DrawSky(in RenderView view, float far)
    {
        // the gradient is worked out per vertex: rings every 3.75° keep it smooth
        _skyDome ??= Mesh.Sphere(1f, 24, 48);
        var dome = GpuMeshes.Get(_skyDome).Meshes[0];
        var world = Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(view.Position);
        // the dome lies on the far plane; the depth test (less or equal) keeps it behind the scene
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        LitShader.DrawSky(dome, world);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawShadows(RenderSettings settings, in RenderView view, in Frustum frustum)
    {
        if (_shadows.Count == 0 || !ShadowsEnabled) return;
        var batch = ShadowBatch.Shared(ShadowDisc);
        // the discs carry their opacity in their vertices
        _shadowMaterial ??= new Material(Math.Color.Black) { Lit = false, Transparent = true, Name = "blob shadow" };
        batch.Begin();
        foreach (var s in _shadows)
        {
            if (!view.Sees(s.SceneObject.Layer)) continue;
            var from = s.Transform.Position;
            Vector3 ground, normal = Vector3.UnitY;
            if (settings.GroundProbe is { } probe)
            {
                if (!probe(from, s.MaxHeight + s.Drop, out ground, out normal)) continue;
            }
            else ground = from - new Vector3(0, s.Drop, 0);
            var height = MathF.Max(0, from.Y - s.Drop - ground.Y);
            var fade = 1f - height / MathF.Max(s.MaxHeight, 1e-3f);
            if (fade <= 0 || !frustum.Sees(ground, s.Radius)) continue;
            var up = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var tilt = Math.EngineMath.FromToRotation(Vector3.UnitY, up);
            var world = Matrix4x4.CreateScale(s.Radius) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(ground + up * 0.03f);
            batch.Add(world, s.Opacity * fade, _shadowMaterial);
        }
        if (batch.Flush(_shadowMaterial)) DrawCallsLastFrame++;
    }

    // dark in the middle, soft only towards the rim
    static Mesh ShadowDisc()
    {
        const int segments = 24;
        var b = new MeshBuilder();
        var up = Vector3.UnitY;
        var centre = b.Vertex(Vector3.Zero, up, new(0.5f, 0.5f));
        for (var ring = 0; ring < 2; ring++)
            for (var i = 0; i < segments; i++)
            {
                var a = i * MathF.Tau / segments;
                var r = ring == 0 ? 0.6f : 1f;
                // Vertex 0 is the centre, 1 to 24 the inner ring, 25 to 48 the rim. Alpha falls
                // from 0.85 at 0.6 of the radius to 0 at the edge.
                b.Vertex(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r), up, Vector2.Zero, Math.Color.White.WithAlpha(ring == 0 ? 0.85f : 0f));
            }
        for (var i = 0; i < segments; i++)
        {
            // The remainder closes the ring: for i = 23, i0 is 24 and i1 returns to 1.
            int i0 = centre + 1 + i, i1 = centre + 1 + (i + 1) % segments;
            b.Triangle(centre, i0, i1, up);
            // These two triangles fill the gap between the rings; adding segments steps from an
            // inner vertex to the rim vertex at the same angle.
            b.Triangle(i0, i0 + segments, i1 + segments, up);
            b.Triangle(i0, i1 + segments, i1, up);
        }
        return b.Build("blob shadow");
    }

    /// <summary>
    /// In a row-vector matrix the first three rows are the transformed unit axes, so their lengths
    /// are the axis scales. Squares are compared to need one root: scales 1, 3, 2 give sqrt(9) = 3.
    /// </summary>
    static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
