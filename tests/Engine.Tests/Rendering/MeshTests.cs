/*
 * Checks the geometry of the Mesh factories, the validation of custom arrays, and GpuMeshes.Split.
 * The shape tests pass names to Make and inspect the result triangle by triangle through
 * FaceNormal, which relies on corner order to tell outside from inside. Bounds and positions are
 * compared through AssertNear, which allows for float rounding.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> ConvexShapes => ["box", "cylinder", "sphere", "capsule", "wedge"];

    /// <summary>
    /// Sizes are full extents, centred on the origin. A name added to ConvexShapes needs an arm
    /// here, or its test row throws.
    /// </summary>
    static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(2, 1, 4),
        "cylinder" => Mesh.Cylinder(0.5f, 2, 12),
        "sphere" => Mesh.Sphere(1.5f, 16, 9),
        "capsule" => Mesh.Capsule(0.4f, 2, 12, 8),
        "wedge" => Mesh.Wedge(new Vector3(3, 1, 5)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Crosses the two edges leaving the first corner, so the direction depends on the corner
    /// order. Corners (0,0,0), (0,0,1), (1,0,0) give (0,1,0), up. The result is not normalized: its
    /// length is twice the triangle's area.
    /// </summary>
    static Vector3 FaceNormal(Mesh m, int t)
    {
        var i = m.Indices;
        var p = m.Positions;
        return Vector3.Cross(p[i[3 * t + 1]] - p[i[3 * t]], p[i[3 * t + 2]] - p[i[3 * t]]);
    }

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Convex_shapes_face_outward_with_matching_vertex_normals(string shape)
    {
        var mesh = Make(shape);
        // any inside point of a convex solid: the mean of its distinct vertices
        var distinct = mesh.Positions.ToArray().Distinct().ToArray();
        var centre = distinct.Aggregate(Vector3.Zero, (a, b) => a + b) / distinct.Length;
        Assert.True(mesh.TriangleCount > 0);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var n = FaceNormal(mesh, t);
            // A triangle with coinciding or collinear corners has a zero cross product and no
            // facing to test.
            Assert.True(n.LengthSquared() > 1e-12f, $"{shape}: triangle {t} is degenerate");
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[3 * t + 1]];
            var c = mesh.Positions[mesh.Indices[3 * t + 2]];
            var centroid = (a + b + c) / 3;
            // An inside point of a convex solid lies behind the plane of its faces, so an outward
            // normal has a positive dot product with the way from there to the face. This would
            // not hold for a concave shape.
            Assert.True(Vector3.Dot(n, centroid - centre) > 0, $"{shape}: triangle {t} faces inward");
            for (var k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[3 * t + k]], n) > 0, $"{shape}: a vertex normal of triangle {t} disagrees with its face");
        }
    }

    /// <summary>
    /// The corners are half the sizes given in Make. The capsule's height of 2 includes its round
    /// caps, since y ends at 1 and not at 1.4.
    /// </summary>
    [Theory]
    [InlineData("box", -1, -0.5f, -2, 1, 0.5f, 2)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("capsule", -0.4f, -1, -0.4f, 0.4f, 1, 0.4f)]
    [InlineData("wedge", -1.5f, -0.5f, -2.5f, 1.5f, 0.5f, 2.5f)]
    public void Shapes_are_centred_with_their_full_size(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var mesh = Make(shape);
        AssertNear(new Vector3(x0, y0, z0), mesh.BoundsMin);
        AssertNear(new Vector3(x1, y1, z1), mesh.BoundsMax);
    }

    [Fact]
    public void Wedge_rises_towards_plus_z()
    {
        var mesh = Mesh.Wedge(new Vector3(2, 1, 4));
        // The depth of 4 puts the back at z 2, and the raised vertices must all lie there.
        foreach (var p in mesh.Positions)
            if (p.Y > 0) Assert.Equal(2, p.Z, 4);
    }

    [Fact]
    public void Ribbon_faces_each_points_up_and_has_the_width()
    {
        Vector3[] points = [new(0, 0, 0), new(0, 1, 10), new(5, 2, 20), new(12, 2, 26)];
        var tilted = Vector3.Normalize(new Vector3(0.3f, 1, 0));
        // The middle points lean towards +x, so the strip banks there and the checks cover more
        // than a flat road.
        Vector3[] ups = [Vector3.UnitY, tilted, tilted, Vector3.UnitY];
        var mesh = Mesh.Ribbon(points, 6, ups, 3);
        // A point yields a left and a right vertex and a segment yields two triangles: 4 points
        // make 8 vertices and 6 triangles.
        Assert.Equal(points.Length * 2, mesh.VertexCount);
        Assert.Equal((points.Length - 1) * 2, mesh.TriangleCount);
        for (var t = 0; t < mesh.TriangleCount; t++)
            Assert.True(Vector3.Dot(Vector3.Normalize(FaceNormal(mesh, t)), Vector3.UnitY) > 0.7f, $"triangle {t} does not face up");
        // Point i owns vertices 2i on the left and 2i + 1 on the right, with the point itself
        // midway between them.
        for (var i = 0; i < points.Length; i++)
        {
            var left = mesh.Positions[2 * i];
            var right = mesh.Positions[2 * i + 1];
            Assert.Equal(6, Vector3.Distance(left, right), 3);
            AssertNear(points[i], (left + right) / 2);
            Assert.True(Vector3.Dot(right - left, ups[i]) is > -1e-3f and < 1e-3f, "the cross-section must be square to the point's up");
        }
        // the first point's cross-section runs along +x: right is +x in the left-handed frame
        Assert.True(mesh.Positions[1].X > mesh.Positions[0].X);
        // v counts repeats of 3 m along the strip
        Assert.Equal(Vector3.Distance(points[0], points[1]) / 3, mesh.Uvs[2].Y, 3);
    }

    /// <summary>
    /// One point makes no segment, so two is the least a ribbon can be built from.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Ribbon_rejects_too_few_points(int count)
    {
        var points = Enumerable.Range(0, count).Select(i => new Vector3(0, 0, i)).ToArray();
        Assert.Throws<ArgumentException>(() => Mesh.Ribbon(points, 2));
    }

    [Fact]
    public void Custom_mesh_validates_its_arrays_and_computes_normals()
    {
        Vector3[] quad = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(1, 0, 1)];
        // Three ways to be inconsistent: two indices are no whole triangle, index 4 is past the
        // last of four vertices, and three normals do not match four vertices.
        Assert.Throws<ArgumentException>(() => new Mesh(quad, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh(quad, [0, 1, 4]));
        Assert.Throws<ArgumentException>(() => new Mesh(quad, [0, 1, 2], normals: new Vector3[3]));
        // Without given normals they are computed from the corner order; both triangles are wound
        // to face up, so the four come out as +y.
        var mesh = new Mesh(quad, [0, 1, 2, 2, 1, 3]);
        foreach (var n in mesh.Normals) AssertNear(Vector3.UnitY, n);
        Assert.False(mesh.HasColors);
    }

    [Fact]
    public void Meshes_beyond_16_bit_indices_split_into_parts_that_keep_every_triangle()
    {
        // a strip of 40 000 quads: 80 002 vertices
        var points = Enumerable.Range(0, 40_001).Select(i => new Vector3(0, 0, i * 0.5f)).ToArray();
        var mesh = Mesh.Ribbon(points, 2);
        var parts = GpuMeshes.Split(mesh);
        Assert.True(parts.Count >= 2);
        var rebuilt = new List<int>();
        // A part's indices are local to it, and its vertices list maps them back to the mesh:
        // vertices[i] is the original index.
        foreach (var (vertices, indices) in parts)
        {
            Assert.True(vertices.Length <= 65535);
            Assert.Equal(0, indices.Length % 3);
            foreach (var i in indices) rebuilt.Add(vertices[i]);
        }
        // The comparison includes order, so the parts must keep the triangles in the sequence of
        // the source mesh.
        Assert.Equal(mesh.Indices.ToArray(), rebuilt);
    }

    [Fact]
    public void Split_starts_a_new_part_before_a_triangle_would_overflow()
    {
        Vector3[] p = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0), new(1, 0, 1), new(2, 0, 0)];
        var mesh = new Mesh(p, [0, 1, 2, 2, 1, 3, 2, 3, 4]);
        // The first two triangles fill the part with vertices 0 to 3. The third needs vertex 4, a
        // fifth, so it opens a new part, where the shared vertices 2 and 3 are repeated.
        var parts = GpuMeshes.Split(mesh, maxVertices: 4);
        Assert.Equal(2, parts.Count);
        Assert.Equal([0, 1, 2, 3], parts[0].Vertices);
        Assert.Equal([2, 3, 4], parts[1].Vertices);
    }

    [Fact]
    public void Combine_places_tints_and_keeps_faces_outward_even_under_a_mirror()
    {
        var box = Mesh.Box(1, 1, 1);
        // Scale applies before translation, so the box spans x 9 to 11. The mirrored one spans
        // -10.5 to -9.5.
        var moved = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(10, 0, 0);
        // A negative scale on one axis reverses the winding, so unless the corner order is turned
        // back these faces would point inward.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0);
        var combined = Mesh.Combine([(box, moved, Engine.Math.Color.Red), (box, mirrored, Engine.Math.Color.Blue)]);
        Assert.Equal(box.VertexCount * 2, combined.VertexCount);
        Assert.Equal(box.TriangleCount * 2, combined.TriangleCount);
        Assert.Equal(Engine.Math.Color.Red, combined.Colors[0]);
        // Parts are appended in list order, so the second box's vertices start right after the
        // first box's.
        Assert.Equal(Engine.Math.Color.Blue, combined.Colors[box.VertexCount]);
        AssertNear(new Vector3(-10.5f, -0.5f, -0.5f), combined.BoundsMin);
        AssertNear(new Vector3(11, 0.5f, 0.5f), combined.BoundsMax);
        for (var t = 0; t < combined.TriangleCount; t++)
        {
            // The same split holds for triangles: those below box.TriangleCount belong to the box
            // at x 10 and are tested against its centre, the rest against the one at -10.
            var centre = t < box.TriangleCount ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            var a = combined.Positions[combined.Indices[3 * t]];
            Assert.True(Vector3.Dot(FaceNormal(combined, t), a - centre) > 0, $"triangle {t} faces inward");
            Assert.True(Vector3.Dot(combined.Normals[combined.Indices[3 * t]], FaceNormal(combined, t)) > 0, $"normal of triangle {t} disagrees");
        }
    }

    /// <summary>
    /// Compares by distance, so the tolerance of 1e-4 applies to the whole vector and not to its
    /// components one by one.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
