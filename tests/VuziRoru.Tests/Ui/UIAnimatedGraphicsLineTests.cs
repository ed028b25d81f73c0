/*
 * Checks the animated line graph: the range it takes from its values, the scrolling of its points,
 * the outline and mesh built from them, and the labels that show the range. Graph sets up a line
 * of known size in its own scene. AddValue shifts the points by one and puts the new value last,
 * while running frames moves the points left. Points are normalised, with 0 to 1 across the range,
 * whereas outline vertices are in local units of the rectangle.
 */
using System.Globalization;
using System.Numerics;
using Engine.Ui;
using VuziRoru.Ui;

namespace VuziRoru.Tests.Ui;

public class UIAnimatedGraphicsLineTests
{
    sealed class Graph : IDisposable
    {
        public readonly SceneFixture World = new();
        public readonly UIAnimatedGraphicsLine Line;

        public Graph(int vertexCount, float width = 0.1f)
        {
            var obj = World.Scene.CreateObject("Graph");
            Line = obj.AddComponent<UIAnimatedGraphicsLine>();
            // A centred rectangle of 200 by 100 puts local x between -100 and 100 and local y
            // between -50 and 50, the numbers the outline tests expect.
            Line.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
            Line.VertexCount = vertexCount;
            Line.Width = width;
            Line.Range = 1f;
        }

        public float[] Heights() => Line.Points.ToArray().Select(p => p.Y).ToArray();
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Fresh_graph_counts_unwritten_points_as_the_minimum()
    {
        using var graph = new Graph(4);
        graph.Line.AddValue(10);
        Assert.Equal((0f, 10f), (graph.Line.Min, graph.Line.Max));
        graph.Line.AddValue(20);
        Assert.Equal((0f, 20f), (graph.Line.Min, graph.Line.Max));
        // The four slots hold 0, 0, 10 and 20, so over a range of 0 to 20 the heights are 0, 0,
        // 0.5 and 1.
        Assert.Equal([0f, 0f, 0.5f, 1f], graph.Heights());
    }

    [Fact]
    public void Range_shrinks_once_the_high_values_have_scrolled_out()
    {
        using var graph = new Graph(4);
        foreach (var v in new float[] { 100, 10, 20, 30 }) graph.Line.AddValue(v);
        Assert.Equal(100f, graph.Line.Max);
        // The fifth value pushes 100 out of the four slots and leaves 10, 20, 30 and 40. The
        // height of 20 is then (20 - 10) / 30 = 1/3.
        graph.Line.AddValue(40);
        Assert.Equal((10f, 40f), (graph.Line.Min, graph.Line.Max));
        Assert.Equal([0f, 1f / 3, 2f / 3, 1f], graph.Heights(), new ToleranceComparer(1e-6f));
    }

    [Fact]
    public void Equal_values_once_the_unwritten_points_are_gone_sit_on_the_bottom_edge()
    {
        using var graph = new Graph(3);
        // Three values fill all three slots, so minimum and maximum are both 5. The heights must
        // still be 0 and not the NaN of dividing zero by zero.
        for (var i = 0; i < 3; i++) graph.Line.AddValue(5);
        Assert.Equal((5f, 5f), (graph.Line.Min, graph.Line.Max));
        Assert.All(graph.Heights(), y => Assert.Equal(0f, y));
    }

    [Fact]
    public void Points_scroll_left_with_time_and_pile_up_at_the_left_edge()
    {
        using var graph = new Graph(2);
        graph.Line.AddValue(5);
        graph.World.Frames(25); // 0.5 s of a 1 s range
        Assert.Equal(0.5f, graph.Line.Points[1].X, 1e-4f);
        // The second value moves the first one, at x 0.5, from slot 1 to slot 0 and starts in slot
        // 1 at the right edge.
        graph.Line.AddValue(5);

        // a horizontal line on the bottom edge (y = +50 in local units, y down), Width x H = 10 either side
        var v = graph.Line.OutlineVertices;
        Near(new Vector2(100, 40), v[2].Position);
        Near(new Vector2(100, 60), v[3].Position);
        Assert.Equal(0.5f, graph.Line.Points[0].X, 1e-4f);

        // 100 frames are 2 s, twice the range, so both points would be well past the left edge if
        // they weren't held at 0.
        graph.World.Frames(100);
        Assert.All(graph.Line.Points.ToArray(), p => Assert.Equal(0f, p.X));
        Assert.All(graph.Line.OutlineVertices.ToArray(), u => Assert.Equal(-100f, u.Position.X, 1e-3f));
    }

    [Fact]
    public void Rising_line_is_offset_sideways_and_the_mesh_is_a_strip()
    {
        using var graph = new Graph(2);
        graph.Line.Color = Engine.Math.Color.Red;
        graph.Line.AddValue(0);
        graph.Line.AddValue(10); // point 0 at (1, 0), point 1 at (1, 1): straight up
        var v = graph.Line.OutlineVertices;
        // Width 0.1 of the height 100 gives 10 units to either side. The line runs straight up, so
        // the offset is along x: 100 - 10 and 100 + 10, at the top edge y = -50.
        Near(new Vector2(90, -50), v[2].Position);
        Near(new Vector2(110, -50), v[3].Position);
        Assert.Equal(Engine.Math.Color.Red, v[3].Color);

        var mesh = graph.Line.GetMesh();
        Assert.Equal(4, mesh.Vertices.Count);
        Assert.Equal([0, 2, 1, 1, 2, 3], mesh.Indices);

        using var big = new Graph(4);
        // Each point owns two vertices and each segment adds two triangles whose indices are 2
        // higher than those before. Four points make three segments and 18 indices.
        Assert.Equal([0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 4, 6, 5, 5, 6, 7], big.Line.GetMesh().Indices);
    }

    [Fact]
    public void Fewer_than_two_points_are_refused()
    {
        using var graph = new Graph(2);
        Assert.Throws<ArgumentOutOfRangeException>(() => graph.Line.VertexCount = 1);
    }

    [Fact]
    public void Labels_follow_the_range_with_one_decimal()
    {
        using var graph = new Graph(4);
        var labels = graph.World.Scene.CreateObject("Labels").AddComponent<UiAnimatedGraphics>();
        labels.Line = graph.Line;
        labels.MaxValue = graph.World.Scene.CreateObject("Max").AddComponent<Text>();
        labels.MinValue = graph.World.Scene.CreateObject("Min").AddComponent<Text>();
        var culture = CultureInfo.CurrentCulture;
        // The culture must cover the frame as well as the AddValue calls, so that the label text
        // is formatted with a point whichever of them writes it.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            labels.AddValue(-3);
            labels.AddValue(12.34f);
            graph.World.Frames();
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.Equal("12.3", labels.MaxValue.Value);
        Assert.Equal("-3", labels.MinValue.Value);
    }

    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
