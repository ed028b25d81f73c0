using System.Numerics;
using Engine.Scene;
using Engine.Ui;
using VuziRoru.Ui;
using static Rallix.Ui.UiKit;

namespace Rallix.Ui;

/// <summary>
/// The result screen's graph of the player's speed over the race just ridden, in the gauge's km/h: the samples are
/// replayed into the line over <see cref="ReplaySeconds"/>, each pushing the curve one step left, so it draws in from
/// the right and ends spanning the whole width, with its lowest and highest speed labelled.
/// </summary>
public sealed class SpeedGraph : Behaviour
{
    /// <summary>At most this many points are drawn; longer races are averaged down to it.</summary>
    public const int MaxPoints = 120;

    readonly Queue<float> _pending = new();
    double _nextAt;
    double _interval;
    int _written;

    public float ReplaySeconds { get; set; } = 2f;
    public UiAnimatedGraphics Graph { get; set; } = null!;
    public UIAnimatedGraphicsLine Line { get; set; } = null!;

    /// <summary>Builds the graph into <paramref name="area"/>: caption and unit on the left, the highest and lowest
    /// speed beside the line, the line on the right.</summary>
    public static SpeedGraph Build(RectTransform area)
    {
        var t = area.Transform;
        var size = area.Size;
        var back = Panel(t, "Back", Glass, Centre, Vector2.Zero, size);
        back.RaycastTarget = false;
        const float inset = 14, captionWidth = 230, valueWidth = 96;
        var rowHeight = size.Y / 2 - inset;
        Label(t, "Caption", UiTexts.YourSpeed, 30, new Vector2(0, 0), new Vector2(inset + 6, inset), new Vector2(captionWidth, rowHeight), Gold, TextAnchor.MiddleLeft);
        Label(t, "Unit", UiTexts.Speed, 26, new Vector2(0, 1), new Vector2(inset + 6, -inset), new Vector2(captionWidth, rowHeight), White.WithAlpha(0.75f), TextAnchor.MiddleLeft);
        var valuesX = inset + captionWidth + 10;
        var max = Label(t, "Max", "0", 30, new Vector2(0, 0), new Vector2(valuesX, inset - 4), new Vector2(valueWidth, rowHeight), White, TextAnchor.MiddleRight);
        var min = Label(t, "Min", "0", 30, new Vector2(0, 1), new Vector2(valuesX, -inset + 4), new Vector2(valueWidth, rowHeight), White, TextAnchor.MiddleRight);
        var lineLeft = valuesX + valueWidth + 18;
        var lineArea = Rect(t, "Line", new Vector2(1, 0.5f), new Vector2(-inset - 8, 0), new Vector2(size.X - lineLeft - inset - 8, size.Y - 2 * inset));
        var line = lineArea.SceneObject.AddComponent<UIAnimatedGraphicsLine>();
        line.Color = Gold;
        line.Width = 0.05f;
        // paced by the replay, never by the clock
        line.UpdateFrequency = float.MaxValue;
        var graph = area.SceneObject.AddComponent<UiAnimatedGraphics>();
        graph.Line = line;
        graph.MaxValue = max;
        graph.MinValue = min;
        var speedGraph = area.SceneObject.AddComponent<SpeedGraph>();
        speedGraph.Graph = graph;
        speedGraph.Line = line;
        return speedGraph;
    }

    /// <summary>Starts the replay of <paramref name="normalizedSpeeds"/> (fractions of top speed); fewer than two samples hide the graph.</summary>
    public void Play(IReadOnlyList<float> normalizedSpeeds)
    {
        ArgumentNullException.ThrowIfNull(normalizedSpeeds);
        _pending.Clear();
        var points = Resample(normalizedSpeeds, MaxPoints);
        SceneObject.SetActive(points.Count >= 2);
        if (points.Count < 2) return;
        foreach (var p in points) _pending.Enqueue(MathF.Truncate(ControlWidget.TopSpeedValue * Math.Clamp(p, 0f, 1f)));
        Line.VertexCount = points.Count;
        Line.Min = Line.Max = 0;
        // one step of 1/(n-1) per sample: the race's start reaches the left edge as its end arrives at the right
        _interval = ReplaySeconds / (points.Count - 1);
        _written = 0;
        _nextAt = Scene.Time.Time;
    }

    protected override void Update()
    {
        var now = Scene.Time.Time;
        // several samples may fall in one frame: each still gets its own step, so the spacing is the same at any frame rate
        while (_pending.Count > 0 && now >= _nextAt)
        {
            if (_written++ > 0) Line.Scroll(1f / (Line.VertexCount - 1));
            Graph.AddValue(_pending.Dequeue());
            _nextAt += _interval;
        }
    }

    /// <summary><paramref name="samples"/> as they are, or averaged in equal runs down to <paramref name="max"/> values.</summary>
    internal static List<float> Resample(IReadOnlyList<float> samples, int max)
    {
        if (samples.Count <= max) return [.. samples];
        var result = new List<float>(max);
        for (var i = 0; i < max; i++)
        {
            int from = (int)((long)i * samples.Count / max), to = (int)((long)(i + 1) * samples.Count / max);
            var sum = 0f;
            for (var k = from; k < to; k++) sum += samples[k];
            result.Add(sum / (to - from));
        }
        return result;
    }
}
