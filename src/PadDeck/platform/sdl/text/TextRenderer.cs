using System.Diagnostics.CodeAnalysis;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl.Render;
using PadDeck.Platform.UI;
using SDL;

namespace PadDeck.Platform.Sdl.Text;

public enum VerticalAlign { Top, Middle }

/// <summary>
/// Measures and draws text with the system font: a regular face, and a bold one for titles and
/// buttons when the system has it. Without any font it logs once and draws nothing.
/// Main thread only.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    private const int MinPixels = 4;
    private const int MaxPixels = 300;
    private const int MaxAtlases = 96;

    private readonly SDL_Renderer* _renderer;
    private readonly FontFace? _regular;
    private readonly FontFace? _bold;
    private readonly Dictionary<int, GlyphAtlas> _atlases = new();
    private readonly List<TextLine> _lines = new();
    private readonly TextLayout.Measure _measure;
    [SuppressMessage("Usage", "CA2213", Justification = "One of _atlases, which Dispose disposes.")]
    private GlyphAtlas? _current;

    public TextRenderer(SDL_Renderer* renderer, Logs log, string? regularPath, string? boldPath)
    {
        _renderer = renderer;
        _measure = MeasureCurrent;
        if (regularPath != null)
        {
            _regular = FontFace.TryLoad(regularPath, out var error);
            if (_regular == null) log.Error($"font {regularPath} could not be loaded ({error}); text will not be drawn");
        }
        else
        {
            log.Error("no TrueType font found (fc-match sans gave nothing usable); text will not be drawn");
        }
        if (boldPath != null && _regular != null) _bold = FontFace.TryLoad(boldPath, out _);
        if (_regular != null) log.Debug($"font: {_regular.Path}" + (_bold != null ? $", bold {_bold.Path}" : ""));
    }

    public bool Available => _regular != null;

    /// <summary>
    /// Called before a frame is drawn. Resizing the window walks through many sizes; past a limit
    /// the atlases start over, here where no drawn vertex can still refer to their textures.
    /// </summary>
    public void BeginFrame()
    {
        if (_atlases.Count <= MaxAtlases) return;
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
    }

    public float LineHeight(float pixels, bool bold = false) => Atlas(pixels, bold)?.LineHeight ?? pixels * 1.2f;

    /// <summary>Width of a single line of text in pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixels, bool bold = false)
    {
        _current = Atlas(pixels, bold);
        return _current == null ? 0 : MeasureCurrent(text);
    }

    /// <summary>
    /// Draws text inside a pixel box: lines broken at '\n' (and at the box width when
    /// <paramref name="wrap"/>), aligned left, centred or right; vertically centred, or from
    /// the top when it does not fit or <paramref name="vertical"/> says so.
    /// </summary>
    public void Draw(GeometryBatch batch, string text, RectF box, float pixels, Color color, TextAlign align,
        bool wrap = false, bool bold = false, VerticalAlign vertical = VerticalAlign.Middle)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0) return;
        var atlas = Atlas(pixels, bold);
        if (atlas == null) return;
        _current = atlas;
        TextLayout.Break(text, wrap ? box.W : float.PositiveInfinity, _measure, _lines);

        float lineH = atlas.LineHeight;
        float total = lineH * _lines.Count;
        float y = vertical == VerticalAlign.Top || total > box.H ? box.Y : box.Y + (box.H - total) / 2;
        var fc = GeometryBatch.ToF(color);
        foreach (var line in _lines)
        {
            float x = align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.Right - line.Width,
                _ => box.X + (box.W - line.Width) / 2,
            };
            DrawLine(batch, atlas, text.AsSpan(line.Start, line.Length), MathF.Round(x), MathF.Round(y + atlas.Ascent), fc);
            y += lineH;
        }
    }

    private void DrawLine(GeometryBatch batch, GlyphAtlas atlas, ReadOnlySpan<char> text, float x, float baseline, SDL_FColor color)
    {
        Glyph previous = default;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = atlas.Get(rune.Value);
            if (!first) x += atlas.Kern(previous, g);
            if (g.Page != null)
            {
                batch.UseTexture(g.Page, g.SolidU, g.SolidV);
                float gx = MathF.Round(x) + g.OffsetX, gy = baseline + g.OffsetY;
                int a = batch.Vertex(gx, gy, color, g.U0, g.V0);
                int b = batch.Vertex(gx + g.Width, gy, color, g.U1, g.V0);
                int c = batch.Vertex(gx + g.Width, gy + g.Height, color, g.U1, g.V1);
                int d = batch.Vertex(gx, gy + g.Height, color, g.U0, g.V1);
                batch.Quad(a, b, c, d);
            }
            x += g.Advance;
            previous = g;
            first = false;
        }
    }

    private float MeasureCurrent(ReadOnlySpan<char> text)
    {
        var atlas = _current;
        if (atlas == null) return 0;
        float w = 0;
        Glyph previous = default;
        bool first = true;
        foreach (var rune in text.EnumerateRunes())
        {
            var g = atlas.Get(rune.Value);
            if (!first) w += atlas.Kern(previous, g);
            w += g.Advance;
            previous = g;
            first = false;
        }
        return w;
    }

    private GlyphAtlas? Atlas(float pixels, bool bold)
    {
        var face = bold && _bold != null ? _bold : _regular;
        if (face == null) return null;
        int px = Math.Clamp((int)MathF.Round(pixels), MinPixels, MaxPixels);
        int key = px * 2 + (ReferenceEquals(face, _bold) ? 1 : 0);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = new GlyphAtlas(_renderer, face, px);
            _atlases[key] = atlas;
        }
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) a.Dispose();
        _atlases.Clear();
    }
}
