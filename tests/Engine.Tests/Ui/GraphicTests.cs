/*
 * Checks Image and RawImage through their fill state and the geometry they build, without looking
 * at pixels. Each test adds a graphic to a UiFixture and sets its properties; the mesh tests then
 * call GetMesh and judge the result with Area, Bounds or a sorted list of distinct coordinates.
 * Positions are relative to the centre of the rect with y growing downwards, so a 200 by 100 image
 * spans -100 to 100 and -50 to 50.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweening;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class GraphicTests
{
    /// <summary>
    /// Adds half the absolute cross product of two edges for each triangle, so winding does not
    /// matter. Overlapping triangles count twice, which makes the sum too large when a mesh covers
    /// itself. The corners (0,0), (4,0) and (0,2) give |4 · 2 - 0 · 0| / 2 = 4.
    /// </summary>
    static float Area(UiMesh mesh)
    {
        var sum = 0f;
        for (var i = 0; i + 2 < mesh.Indices.Count; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]].Position;
            var b = mesh.Vertices[mesh.Indices[i + 1]].Position;
            var c = mesh.Vertices[mesh.Indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    /// <summary>
    /// Min and Max throw when there are no vertices, so a caller has to rule out an empty mesh
    /// first.
    /// </summary>
    static (float MinX, float MaxX, float MinY, float MaxY) Bounds(UiMesh mesh) => (
        mesh.Vertices.Min(v => v.Position.X), mesh.Vertices.Max(v => v.Position.X),
        mesh.Vertices.Min(v => v.Position.Y), mesh.Vertices.Max(v => v.Position.Y));

    /// <summary>
    /// NaN has a row of its own because Math.Clamp hands it back unchanged; the property has to
    /// turn it into 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("bar", new Vector2(540, 960), new Vector2(200, 100));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void A_ring_gauge_filling_up_after_it_is_made_takes_no_memory()
    {
        using var f = new UiFixture();
        var ring = f.Add<Image>("ring", new Vector2(540, 960), new Vector2(300, 300));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Bottom;
        ring.FillAmount = 0;
        // first drawn at speed, mid-race: from an empty ring to a full one, every frame a little more
        var before = GC.GetAllocatedBytesForCurrentThread();
        // GetMesh has not run before the counting starts, so buffers that grow with the ring would
        // show up here. The counter covers this thread alone, which keeps tests running beside it
        // out of the result.
        for (var fill = 0.01f; fill <= 1f; fill += 0.01f)
        {
            ring.FillAmount = fill;
            _ = ring.GetMesh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(ring.GetMesh().TriangleCount > 60, "the full ring is drawn in fine steps");
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 1f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0f)]
    public void Filled_images_cover_their_fraction_of_the_rect(FillMethod method, FillOrigin origin, float fill)
    {
        using var f = new UiFixture();
        // radial fills go by angle, which matches the area share on a square at multiples of 45 degrees
        var size = method == FillMethod.Radial360 ? new Vector2(100, 100) : new Vector2(200, 100);
        var image = f.Add<Image>("bar", new Vector2(540, 960), size);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = fill;
        var mesh = image.GetMesh();
        // Compared to one decimal place: a quarter of 200 by 100 is 5000, and 45 degrees of the
        // 100 by 100 square is 1250.
        Assert.Equal(size.X * size.Y * fill, Area(mesh), 1);
        // An empty fill may have no vertices at all, and Bounds would throw on it.
        if (fill == 0) return;
        var b = Bounds(mesh);
        // Edges in the order min x, max x, min y, max y. A bottom fill of 0.6 takes 60 of the 100
        // units up from y = 50 and so ends at -10. Radial fills run clockwise: half from the top
        // is the right half, and an eighth from the left is the triangle up to the top left
        // corner. The remaining cases give null and are judged by area alone.
        float[]? expected = (method, origin) switch
        {
            (FillMethod.Horizontal, FillOrigin.Left) => [-100, -50, -50, 50],
            (FillMethod.Horizontal, FillOrigin.Right) => [50, 100, -50, 50],
            (FillMethod.Vertical, FillOrigin.Bottom) => [-100, 100, -10, 50],
            (FillMethod.Radial360, FillOrigin.Top) when fill == 0.5f => [0, 50, -50, 50],
            (FillMethod.Radial360, FillOrigin.Left) => [-50, 0, -50, 0],
            _ => null,
        };
        if (expected == null) return;
        Assert.Equal(expected[0], b.MinX, 3);
        Assert.Equal(expected[1], b.MaxX, 3);
        Assert.Equal(expected[2], b.MinY, 3);
        Assert.Equal(expected[3], b.MaxY, 3);
    }

    [Fact]
    public void Sliced_images_keep_their_borders_and_stretch_the_middle()
    {
        using var f = new UiFixture();
        var texture = new Texture(64, 64, new byte[64 * 64 * 4]);
        var image = f.Add<Image>("panel", new Vector2(540, 960), new Vector2(300, 200));
        image.Sprite = new Sprite(texture, border: new Vector4(16, 8, 16, 24));
        image.Type = ImageType.Sliced;
        var mesh = image.GetMesh();
        // Three columns by three rows of cells, two triangles each.
        Assert.Equal(9 * 2, mesh.TriangleCount);
        var xs = mesh.Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        var ys = mesh.Vertices.Select(v => v.Position.Y).Distinct().Order().ToArray();
        // The borders are 16 at the left and right, 8 at the top and 24 at the bottom. They keep
        // that size in units, so x breaks at -150 + 16 and 150 - 16, and y at -100 + 8 and 100 -
        // 24.
        Assert.Equal([-150f, -134f, 134f, 150f], xs);
        Assert.Equal([-100f, -92f, 76f, 100f], ys);
        var us = mesh.Vertices.Select(v => v.Uv0.X).Distinct().Order().ToArray();
        // In the 64 pixel texture the same 16 pixel borders end at 16 / 64 = 0.25 and 48 / 64 =
        // 0.75.
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);

        // smaller than its borders: they shrink in proportion instead of overlapping
        image.RectTransform.SizeDelta = new Vector2(16, 200);
        xs = image.GetMesh().Vertices.Select(v => v.Position.X).Distinct().Order().ToArray();
        // The two borders want 32 units and get 16, so each is halved to 8. They meet at 0, which
        // leaves three distinct columns instead of four.
        Assert.Equal([-8f, 0f, 8f], xs);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("icon", new Vector2(540, 960), new Vector2(300, 100));
        image.Sprite = new Sprite(new Texture(64, 32, new byte[64 * 32 * 4]));
        image.PreserveAspect = true;
        var b = Bounds(image.GetMesh());
        // The sprite is twice as wide as it is high. The height of 100 is the tighter limit, so
        // the width becomes 200 of the 300 available, centred.
        Assert.Equal((-100f, 100f, -50f, 50f), b);
    }

    /// <summary>
    /// Stores in Uv1 where each vertex lies in the rect, from 0 at the left and top to 1 at the
    /// right and bottom, which gives a sliced image one even ramp across all its cells. The rect
    /// must have a width and a height, as both are divisors.
    /// </summary>
    sealed class RectUv1 : Behaviour, IMeshModifier
    {
        public void ModifyMesh(UiMesh mesh)
        {
            var r = GetComponent<RectTransform>()!.Rect;
            for (var i = 0; i < mesh.Vertices.Count; i++)
            {
                var v = mesh.Vertices[i];
                v.Uv1 = new Vector2(System.Math.Clamp((v.Position.X - r.XMin) / r.Width, 0, 1), System.Math.Clamp((v.Position.Y - r.YMin) / r.Height, 0, 1));
                // Stored back so that the change reaches the mesh even when the indexer hands out
                // a copy.
                mesh.Vertices[i] = v;
            }
        }
    }

    [Fact]
    public void A_mesh_modifier_writes_the_second_uv_channel_that_the_fill_material_cuts_at()
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("progress", new Vector2(540, 960), new Vector2(400, 100));
        image.Sprite = new Sprite(new Texture(64, 64, new byte[64 * 64 * 4]), border: new Vector4(20));
        image.Type = ImageType.Sliced;
        var modifier = image.SceneObject.AddComponent<RectUv1>();
        image.Material = UiMaterial.CreateFill();
        image.Material.SetFloat("_Fill", 0.3f);

        var mesh = image.GetMesh();
        Assert.Equal(400 * 100 * 0.3f, Area(mesh), 1);
        // The cut lies 0.3 · 400 = 120 units from the left edge at -200, so at -80, inside the
        // stretched middle cell and not on a cell border.
        Assert.Equal(-200 + 120, Bounds(mesh).MaxX, 3);
        Assert.All(mesh.Vertices, v => Assert.True(v.Uv1.X <= 0.3f + 1e-5f));

        image.Material.SetFloat("_Fill", 1f);
        // Only the material's value has changed since the last GetMesh, and the new mesh must
        // follow it without a call to SetVerticesDirty.
        Assert.Equal(400 * 100, Area(image.GetMesh()), 1);
        modifier.Enabled = false;
        // Asks for the vertices to be built again, now without the Uv1 values the modifier wrote.
        image.SetVerticesDirty();
        image.Material.SetFloat("_Fill", 0.3f);
        // without the modifier every uv1 is zero, so nothing is cut away
        Assert.Equal(400 * 100, Area(image.GetMesh()), 1);
    }

    [Fact]
    public void Render_textures_are_flipped_and_raw_images_use_their_uv_rect()
    {
        using var f = new UiFixture();
        var raw = f.Add<RawImage>("preview", new Vector2(540, 960), new Vector2(400, 300));
        raw.Texture = new RenderTexture(64, 48);
        raw.UvRect = new UiRect(0.25f, 0, 0.5f, 1);
        Assert.True(raw.FlipV);
        var us = raw.GetMesh().Vertices.Select(v => v.Uv0.X).Distinct().Order().ToArray();
        // The uv rect starts at 0.25 and is 0.5 wide, so it ends at 0.75.
        Assert.Equal([0.25f, 0.75f], us);
        // FlipV has to follow the texture now in use and not stay set from the render texture.
        raw.Texture = new Texture(4, 4, new byte[64]);
        Assert.False(raw.FlipV);
    }

    [Fact]
    public void Fill_tweens_drive_the_image_and_stop_with_it()
    {
        using var f = new UiFixture();
        var image = f.Add<Image>("bar", new Vector2(540, 960), new Vector2(200, 100));
        image.Type = ImageType.Filled;
        image.FillAmount = 0;
        // The target of 2 lies beyond the 1 that FillAmount is clamped to. Rising evenly from 0,
        // the tween passes 1 halfway, at 0.25 s, so the image is already full while the tween
        // still has time to run.
        var tween = image.DoFill(2f, 0.5f).SetEase(Ease.Linear);
        f.Frames(15);
        Assert.Equal(1f, image.FillAmount);
        Assert.True(tween.IsPlaying);
        f.Frames(20);
        Assert.True(tween.IsComplete);

        var back = image.DoFill(0, 1f);
        // The second tween lasts a full second, so three frames later it can only have ended
        // because its image was destroyed.
        f.Scene.Destroy(image.SceneObject);
        f.Frames(3);
        Assert.True(back.IsKilled);
    }
}
