using System.Diagnostics;
using System.Numerics;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Ui;

/// <summary>
/// The UI's one typeface: a bold sans-serif TTF found through fontconfig, loaded at a few pixel sizes on first
/// use and shared by every text. Without a TTF (or without fontconfig) the built-in font is used and one
/// warning is logged. Drawing needs a window; measuring works headless with an estimate.
/// </summary>
public sealed class FontLibrary
{
    /// <summary>Pixel sizes a font is rasterised at; a text picks the smallest one not below its size.</summary>
    static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];
    static readonly int[] Codepoints = BuildCodepoints();

    // room for every rasterised size and the exact ones baked into sprites: a text first shown mid-race at a new size
    // (the start's sign) would otherwise grow it then
    readonly Dictionary<int, Font> _fonts = new(32);
    readonly Dictionary<int, Dictionary<int, float>?> _advances = [];
    readonly string _pattern;
    readonly string? _file;
    string? _path;
    bool _resolved, _warned;
    // the shared library is measured from more than one thread (content drawn while the window opens, parallel
    // layouts): without it a second caller saw the lookup done before its path was set and cached the estimate
    readonly Lock _gate = new();

    /// <param name="pattern">The fontconfig pattern to look up, "sans-serif:bold" by default.</param>
    public FontLibrary(string pattern = "sans-serif:bold") => _pattern = pattern;

    FontLibrary(string pattern, string file) : this(pattern) => _file = file;

    /// <summary>A library using the TTF at <paramref name="path"/> instead of asking fontconfig.</summary>
    public static FontLibrary FromFile(string path) => new(path, path);

    /// <summary>The library every UI text and overlay shares.</summary>
    public static FontLibrary Shared { get; } = new();

    /// <summary>The TTF file in use, or null when the built-in font stands in.</summary>
    public string? FontPath
    {
        get
        {
            Resolve();
            return _path;
        }
    }

    /// <summary>Letter spacing in pixels for a text of <paramref name="pixelSize"/>.</summary>
    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    /// <summary>Width and height in pixels of one line of <paramref name="text"/> at <paramref name="pixelSize"/>.</summary>
    /// <remarks>Without a window the TTF's own glyph advances are read (no GPU needed), so a headless layout equals the
    /// window's; only without a TTF is the width estimated, at 0.6 of the size per character.</remarks>
    public Vector2 Measure(string text, float pixelSize) => Measure(text.AsSpan(), pixelSize);

    /// <summary>Width and height in pixels of one line of <paramref name="text"/> (a part of a longer text, measured
    /// without copying it out) at <paramref name="pixelSize"/>.</summary>
    public unsafe Vector2 Measure(ReadOnlySpan<char> text, float pixelSize)
    {
        if (text.IsEmpty || pixelSize <= 0) return Vector2.Zero;
        if (Raylib.IsWindowReady())
        {
            var length = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            byte[]? rented = null;
            Span<byte> utf8 = length <= 512 ? stackalloc byte[length] : rented = System.Buffers.ArrayPool<byte>.Shared.Rent(length);
            var written = System.Text.Encoding.UTF8.GetBytes(text, utf8);
            utf8[written] = 0;
            try
            {
                fixed (byte* p = utf8) return Raylib.MeasureTextEx(Get(pixelSize), (sbyte*)p, pixelSize, Spacing(pixelSize));
            }
            finally { if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented); }
        }
        var size = SizeFor(pixelSize);
        if (Advances(size) is not { } advances) return new Vector2(text.Length * pixelSize * 0.6f, pixelSize);
        // the same sum as the window's measure: advances at the rasterised size, scaled, plus the letter spacing between
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            width += advances.TryGetValue(rune.Value, out var a) ? a : advances.GetValueOrDefault('?');
        }
        return new Vector2(width * (pixelSize / size) + (count - 1) * Spacing(pixelSize), pixelSize);
    }

    /// <summary>The advance of every glyph at <paramref name="size"/> pixels, read from the TTF on the CPU; null without one.</summary>
    unsafe Dictionary<int, float>? Advances(int size)
    {
        lock (_gate) return AdvancesLocked(size);
    }

    unsafe Dictionary<int, float>? AdvancesLocked(int size)
    {
        if (_advances.TryGetValue(size, out var known)) return known;
        Resolve();
        Dictionary<int, float>? advances = null;
        if (_path != null)
        {
            try
            {
                var data = File.ReadAllBytes(_path);
                fixed (byte* file = data)
                fixed (int* codepoints = Codepoints)
                {
                    var glyphs = Raylib.LoadFontData(file, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
                    if (glyphs != null)
                    {
                        advances = [];
                        for (var i = 0; i < Codepoints.Length; i++)
                        {
                            var g = glyphs[i];
                            // a glyph without an advance is measured by its picture, as the window's measure does
                            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                        }
                        Raylib.UnloadFontData(glyphs, Codepoints.Length);
                    }
                }
            }
            catch (IOException e) { WarnOnce($"could not read '{_path}': {e.Message}"); }
        }
        _advances[size] = advances;
        return advances;
    }

    static int SizeFor(float pixelSize)
    {
        foreach (var s in Sizes)
            if (s >= pixelSize) return s;
        return Sizes[^1];
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="position"/> (screen pixels).</summary>
    internal void Draw(string text, Vector2 position, float pixelSize, Math.Color color, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text) || pixelSize <= 0 || color.A <= 0) return;
        var (r, g, b, a) = color.ToBytes();
        Raylib.DrawTextPro(Get(pixelSize), text, position, Vector2.Zero, rotationDegrees, pixelSize, Spacing(pixelSize), new Raylib_cs.Color(r, g, b, a));
    }

    /// <summary>The font rasterised at exactly <paramref name="pixelSize"/> (for text baked into sprites).</summary>
    internal Font GetExact(int pixelSize)
    {
        if (_fonts.TryGetValue(pixelSize, out var font)) return font;
        font = Load(pixelSize);
        _fonts[pixelSize] = font;
        return font;
    }

    /// <summary>The font rasterised at the smallest size not below <paramref name="pixelSize"/> (the largest as a cap).</summary>
    internal Font Get(float pixelSize)
    {
        var size = SizeFor(pixelSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        font = Load(size);
        _fonts[size] = font;
        return font;
    }

    Font Load(int size)
    {
        Resolve();
        if (_path != null)
        {
            var loaded = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(loaded))
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                return loaded;
            }
            WarnOnce($"could not load '{_path}'");
        }
        // the empty font of a failed load would measure 0 while drawing with the default: use the default for both
        return Raylib.GetFontDefault();
    }

    void Resolve()
    {
        lock (_gate) ResolveLocked();
    }

    void ResolveLocked()
    {
        if (_resolved) return;
        _resolved = true;
        if (_file != null)
        {
            if (File.Exists(_file)) _path = _file;
            else WarnOnce($"the font file '{_file}' does not exist");
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(_pattern);
            using var p = Process.Start(psi);
            if (p == null) { WarnOnce("fc-match did not start"); return; }
            var path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            if (path.Length == 0 || !File.Exists(path)) { WarnOnce($"fc-match found no font for '{_pattern}'"); return; }
            if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            {
                WarnOnce($"'{path}' is not a TrueType font");
                return;
            }
            _path = path;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            WarnOnce("fc-match is not available: " + e.Message);
        }
    }

    void WarnOnce(string reason)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning("Ui: {0}; texts use the built-in font", reason);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        list.Add(0x3BC);
        list.Add(0x2026);
        return [.. list];
    }
}
