using System.Numerics;
using Color = Engine.Math.Color;

namespace Engine.Ui;

/// <summary>
/// One or more lines of text in the shared bold typeface, placed in the rect by <see cref="Alignment"/>.
/// <see cref="FontSize"/> is in canvas units, so text scales with the canvas. An outline or a drop shadow keeps
/// it legible over a 3D scene. Texts are not raycast targets unless asked.
/// </summary>
public sealed class Text : Graphic
{
    string _value = "";

    public Text() => RaycastTarget = false;

    /// <summary>The text shown; "\n" breaks lines. Null reads as empty.</summary>
    public string Value { get => _value; set => _value = value ?? ""; }
    /// <summary>Letter height in canvas units; 48 by default.</summary>
    public float FontSize { get; set; } = 48f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Distance between baselines as a multiple of the size.</summary>
    public float LineSpacing { get; set; } = 1.15f;
    /// <summary>Breaks lines at spaces so they fit the rect's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Shrinks the size (never grows it) until the text fits the rect.</summary>
    public bool ShrinkToFit { get; set; }
    public bool Outline { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.85f);
    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3, 4);
    public FontLibrary Font { get; set; } = FontLibrary.Shared;

    /// <summary>The size of the text at <see cref="FontSize"/> without wrapping, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var lines = Lines(float.PositiveInfinity, FontSize, wrap: false);
            var w = 0f;
            foreach (var l in lines) w = MathF.Max(w, Font.Measure(l, FontSize).X);
            return new Vector2(w, FontSize * (1 + (lines.Count - 1) * LineSpacing));
        }
    }

    protected override void PopulateMesh(UiMesh mesh) { }

    internal override void Draw()
    {
        if (_value.Length == 0) return;
        var world = RectTransform.WorldRect;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var size = FontSize * scale;
        if (size < 1) return;
        var (lines, fitted) = Layout(world, size);
        size = fitted;
        var step = size * LineSpacing;
        var height = size + (lines.Count - 1) * step;
        var anchor = Alignment.ToNormalized();
        var y = world.Y + (world.Height - height) * anchor.Y;
        var color = Color * Tint;
        var outline = OutlineWidth * scale;
        var shadow = ShadowOffset * scale;
        foreach (var line in lines)
        {
            var w = Font.Measure(line, size).X;
            var p = new Vector2(MathF.Round(world.X + (world.Width - w) * anchor.X), MathF.Round(y));
            if (Shadow) Font.Draw(line, p + shadow, size, ShadowColor.WithAlpha(ShadowColor.A * color.A));
            if (Outline && outline > 0)
            {
                var oc = OutlineColor.WithAlpha(OutlineColor.A * color.A);
                for (var k = 0; k < 8; k++)
                {
                    var angle = k * MathF.PI / 4;
                    Font.Draw(line, p + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * outline, size, oc);
                }
            }
            Font.Draw(line, p, size, color);
            y += step;
        }
    }

    bool Fits(List<string> lines, float size, UiRect world)
    {
        var height = size + (lines.Count - 1) * size * LineSpacing;
        if (height > world.Height + 0.5f) return false;
        foreach (var l in lines) if (Font.Measure(l, size).X > world.Width + 0.5f) return false;
        return true;
    }

    /// <summary>The lines and the size to draw at in <paramref name="world"/>, starting from <paramref name="size"/> pixels.</summary>
    /// <remarks>Kept until the text, the rect, the size or the wrapping and shrinking change, so a steady text lays out once.</remarks>
    (List<string> Lines, float Size) Layout(UiRect world, float size)
    {
        var key = (_value, world, size, WordWrap, ShrinkToFit, Font, LineSpacing);
        if (_layout is { } cached && cached.Key.Equals(key)) return (cached.Lines, cached.Size);
        // a text that changes every frame (a timer) refills the same list
        var lines = _layoutLines;
        FillLines(lines, world.Width, size, WordWrap);
        if (ShrinkToFit)
        {
            for (var i = 0; i < 20 && !Fits(lines, size, world); i++)
            {
                size *= 0.9f;
                FillLines(lines, world.Width, size, WordWrap);
            }
        }
        _layout = (key, lines, size);
        return (lines, size);
    }

    ((string, UiRect, float, bool, bool, FontLibrary, float) Key, List<string> Lines, float Size)? _layout;
    // made with the text: one first shown mid-race lays out without taking memory
    readonly List<string> _layoutLines = new(1), _measuredLines = new(1);

    /// <summary>The lines to draw at <paramref name="pixelSize"/>, wrapped to <paramref name="width"/> pixels when asked.</summary>
    internal List<string> Lines(float width, float pixelSize) => Lines(width, pixelSize, WordWrap);

    List<string> Lines(float width, float pixelSize, bool wrap)
    {
        var key = (_value, width, pixelSize, wrap, Font);
        if (_lines is { } cached && cached.Key.Equals(key)) return cached.Lines;
        var lines = _measuredLines;
        FillLines(lines, width, pixelSize, wrap);
        _lines = (key, lines);
        return lines;
    }

    ((string, float, float, bool, FontLibrary) Key, List<string> Lines)? _lines;

    /// <summary>Fills <paramref name="result"/> with the lines, keeping each string already there that reads the same:
    /// a wrapped text that grows or shrinks in an animation breaks alike and copies nothing out.</summary>
    void FillLines(List<string> result, float width, float pixelSize, bool wrap)
    {
        var n = 0;
        // one line that fits is the text itself: nothing to cut or copy
        if (!_value.Contains('\n') && (!wrap || Font.Measure(_value, pixelSize).X <= width))
        {
            SetLine(result, ref n, _value, 0, _value.Length);
            Trim(result, n);
            return;
        }
        var text = _value.AsSpan();
        for (var start = 0; start <= text.Length;)
        {
            var end = text[start..].IndexOf('\n') is var nl and >= 0 ? start + nl : text.Length;
            var raw = text[start..end];
            if (!wrap || Font.Measure(raw, pixelSize).X <= width) SetLine(result, ref n, _value, start, end - start);
            else
            {
                // the line so far is always one run of the raw line: [from, to)
                int from = start, to = start;
                for (var word = start; word <= end;)
                {
                    var wordEnd = text[word..end].IndexOf(' ') is var sp and >= 0 ? word + sp : end;
                    if (to == from) (from, to) = (word, wordEnd);
                    else if (Font.Measure(text[from..wordEnd], pixelSize).X > width)
                    {
                        SetLine(result, ref n, _value, from, to - from);
                        (from, to) = (word, wordEnd);
                    }
                    else to = wordEnd;
                    word = wordEnd + 1;
                }
                SetLine(result, ref n, _value, from, to - from);
            }
            start = end + 1;
        }
        Trim(result, n);
    }

    static void SetLine(List<string> lines, ref int n, string text, int start, int length)
    {
        var line = text.AsSpan(start, length);
        if (n < lines.Count)
        {
            if (!lines[n].AsSpan().SequenceEqual(line)) lines[n] = length == text.Length ? text : line.ToString();
        }
        else lines.Add(length == text.Length ? text : line.ToString());
        n++;
    }

    static void Trim(List<string> lines, int count)
    {
        if (lines.Count > count) lines.RemoveRange(count, lines.Count - count);
    }
}
