/*
 * Checks how SpeedGraph replays a race's speed samples inside the result window and how it thins
 * out long races. ShownGraph opens the window, passes the samples in and returns the graph; the
 * tests then run frames and read the points, the range and the labels. Resample is tested
 * directly, without a scene.
 */
using System.Globalization;
using Rallix.Ui;

namespace Rallix.Tests.Ui;

public class SpeedGraphTests
{
    static SpeedGraph ShownGraph(ScreensWorld world, IReadOnlyList<float> samples)
    {
        var window = world.Window<ResultWindow>();
        window.Show();
        window.ShowSpeedGraph(samples);
        // Inactive objects are included because a graph with fewer than two samples is switched
        // off and would not be found otherwise.
        return window.Widget.SceneObject.GetComponentInChildren<SpeedGraph>(includeInactive: true)!;
    }

    [Fact]
    public void The_race_is_replayed_across_the_whole_width_with_its_range_labelled()
    {
        using var world = new ScreensWorld();
        var culture = CultureInfo.CurrentCulture;
        // Pins the format of the number labels; the finally block restores the culture, which
        // belongs to the thread and would leak into later tests.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var graph = ShownGraph(world, [0f, 0.5f, 1f, 1.2f, 0.25f]);
            world.Seconds(0.8f);
            // Partway through, the highest sample replayed is 0.5, which is 60 on a scale of 120.
            Assert.Equal(60f, graph.Line.Max); // the top speed comes in later
            world.Seconds(2f);
            var xs = graph.Line.Points.ToArray().Select(p => p.X).ToArray();
            // Five samples are spread evenly, so sample i sits at i / 4.
            Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], xs, new Near(1e-5f));
            Assert.Equal((0f, ControlWidget.TopSpeedValue), (graph.Line.Min, graph.Line.Max));
            Assert.Equal("120", graph.Graph.MaxValue!.Value);
            Assert.Equal("0", graph.Graph.MinValue!.Value);

            world.Seconds(1f);
            Assert.Equal(xs, graph.Line.Points.ToArray().Select(p => p.X));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Samples_falling_in_one_frame_keep_their_spacing()
    {
        using var world = new ScreensWorld();
        var graph = ShownGraph(world, [0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);
        graph.ReplaySeconds = 0.01f; // shorter than a frame: every sample comes in the first one
        // Playing again makes the replay run with the shortened time.
        graph.Play([0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);
        world.Frames(2);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], graph.Line.Points.ToArray().Select(p => p.X), new Near(1e-5f));
    }

    sealed class Near(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }

    [Fact]
    public void A_race_without_two_samples_shows_no_graph()
    {
        using var world = new ScreensWorld();
        var graph = ShownGraph(world, [0.5f]);
        Assert.False(graph.SceneObject.ActiveSelf);
        graph = ShownGraph(world, [0.5f, 0.6f]);
        Assert.True(graph.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Long_races_are_averaged_down_in_equal_runs()
    {
        // Six samples into three points gives runs of two, so the first is (1 + 2) / 2 = 1.5; a
        // list already under the limit keeps its values.
        Assert.Equal([1.5f, 3.5f, 5.5f], SpeedGraph.Resample([1, 2, 3, 4, 5, 6], 3));
        Assert.Equal([1f, 2f], SpeedGraph.Resample([1, 2], 3));
        Assert.Equal(SpeedGraph.MaxPoints, SpeedGraph.Resample(new float[1000], SpeedGraph.MaxPoints).Count);
    }
}
