using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl.Text;
using PadDeck.Platform.UI;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// Draws a widget tree in a flat style: children after their parent, later siblings on top,
/// hidden widgets and their children skipped, a modal panel's dim under it, and an open dropdown
/// list last, above everything. Widget geometry is in canvas units; drawing is in pixels.
/// One partial file per widget kind. Main thread only.
/// </summary>
internal sealed unsafe partial class WidgetRenderer : IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private readonly GeometryBatch _batch;
    private readonly TextRenderer _text;
    private CanvasTransform _t;
    private float _canvasHeight = UiRoot.CanvasHeight;
    private RectF _output;
    private Dropdown? _openList;

    public WidgetRenderer(SDL_Renderer* renderer, Logs log, string? regularFont, string? boldFont)
    {
        _renderer = renderer;
        _batch = new GeometryBatch(renderer);
        _text = new TextRenderer(renderer, log, regularFont, boldFont);
    }

    public bool HasFont => _text.Available;

    /// <summary>Clears the output and draws the tree (or only the background when there is none).</summary>
    public void Draw(UiRoot? root, int pixelsW, int pixelsH, Color emptyBackground)
    {
        _t = CanvasTransform.Fit(pixelsW, pixelsH);
        root?.Resize(_t.CanvasW, _t.CanvasH);
        _canvasHeight = _t.CanvasH;
        _output = new RectF(0, 0, pixelsW, pixelsH);
        var bg = root?.Background ?? emptyBackground;
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetRenderDrawColor(_renderer, bg.R, bg.G, bg.B, 255);
        SDL_RenderClear(_renderer);
        if (root == null) return;

        _batch.UseTexture(null);
        _text.BeginFrame();
        _openList = null;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) DrawWidget(children[i], root.Rect.X, root.Rect.Y);

        // Found during the walk (only shown widgets are visited), which spares a second search of the tree.
        if (_openList != null) DrawOpenList(_openList);
        _batch.Flush();
    }

    private void DrawWidget(Widget w, float ox, float oy)
    {
        if (!w.Active) return;
        var canvas = w.Rect.Offset(ox, oy);
        var px = _t.ToPixels(canvas);
        switch (w)
        {
            case Panel p: DrawPanel(p, px); break;
            case Label l: DrawLabel(l, px); break;
            case Button b: DrawButton(b, px); break;
            case Slider s: DrawSlider(s, px); break;
            case Toggle tg: DrawToggle(tg, px); break;
            case Dropdown d:
                DrawDropdown(d, px);
                if (d.IsOpen) _openList ??= d;
                break;
            case Image im: DrawImage(im, px); break;
        }
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) DrawWidget(children[i], canvas.X, canvas.Y);
    }

    /// <summary>Canvas units to pixels, for sizes.</summary>
    private float S(float canvasUnits) => canvasUnits * _t.Scale;

    /// <summary>
    /// The font size at which one line of text fits a width: the given size when it fits, smaller
    /// when it does not, but never below <paramref name="floor"/> of it (past that the text may spill).
    /// </summary>
    private float FitSize(string text, float size, float width, bool bold, float floor = 0.6f)
    {
        if (text.Length == 0 || width <= 0) return size;
        float w = _text.Measure(text, size, bold);
        // Whole pixels, so fitted texts share glyph atlases instead of making one per fraction.
        return w <= width ? size : MathF.Floor(size * Math.Max(floor, width / w));
    }

    private static Color Faded(Color c, float alpha) => c.WithAlpha((byte)(c.A * alpha));

    public void Dispose() => _text.Dispose();
}
