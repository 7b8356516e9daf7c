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
    private readonly Logs _log;
    private readonly GeometryBatch _batch;
    private readonly TextRenderer _text;
    private CanvasTransform _t;
    private float _canvasHeight = UiRoot.CanvasHeight;
    private RectF _output;
    private Dropdown? _openList;
    private readonly RedrawTracker _tracker = new();
    private readonly DirtyRegion _dirty = new();
    private PixelRect? _pass;

    /// <summary><paramref name="backBufferKept"/>: the renderer draws into a surface that keeps its pixels from one present to the next (the window's own), so no picture texture is needed.</summary>
    public WidgetRenderer(SDL_Renderer* renderer, Logs log, string? regularFont, string? boldFont, bool backBufferKept = false)
    {
        _renderer = renderer;
        _backBufferKept = backBufferKept;
        _log = log;
        _batch = new GeometryBatch(renderer, shapesShareTexture: SDL_GetRendererName(renderer) != "software");
        _text = new TextRenderer(renderer, log, regularFont, boldFont);
    }

    public bool HasFont => _text.Available;

    /// <summary>
    /// Draws the tree into the back buffer: into the kept picture first, repainting only the parts
    /// whose widgets changed since the last draw (all of it after a resize, a new scene or a lost
    /// picture), then the picture to the back buffer. Only the background when there is no tree.
    /// </summary>
    public void Draw(UiRoot? root, int pixelsW, int pixelsH, Color emptyBackground)
    {
        _t = CanvasTransform.Fit(pixelsW, pixelsH);
        root?.Resize(_t.CanvasW, _t.CanvasH);
        _canvasHeight = _t.CanvasH;
        _output = new RectF(0, 0, pixelsW, pixelsH);
        var bg = root?.Background ?? emptyBackground;
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        bool kept = BeginPicture(pixelsW, pixelsH, root, bg);
        _presentCount = 0;
        if (root == null)
        {
            SDL_SetRenderDrawColor(_renderer, bg.R, bg.G, bg.B, 255);
            SDL_RenderClear(_renderer);
            EndPicture();
            return;
        }

        _batch.UseTexture(null);
        _text.BeginFrame();
        _tracker.Scan(root, _t.Scale);
        if (kept && PlanPartial()) DrawParts(root, bg);
        else DrawWhole(root, bg);
        EndPicture();
    }

    /// <summary>Whether a draw now would change the picture: a widget changed, came or went, or the picture must be made again.</summary>
    public bool HasChanges(UiRoot? root, int pixelsW, int pixelsH)
    {
        OnlyDisplaysChanged = false;
        if (!PictureIsCurrent(pixelsW, pixelsH, root, root?.Background)) return true;
        bool changed = root != null && _tracker.Scan(root, CanvasTransform.Fit(pixelsW, pixelsH).Scale);
        OnlyDisplaysChanged = changed && _tracker.OnlyDisplaysChanged;
        return changed;
    }

    /// <summary>Whether the changes the last <see cref="HasChanges"/> found are only displays moving on their own (fills, bars).</summary>
    public bool OnlyDisplaysChanged { get; private set; }

    private void DrawWhole(UiRoot root, Color bg)
    {
        SDL_SetRenderDrawColor(_renderer, bg.R, bg.G, bg.B, 255);
        SDL_RenderClear(_renderer);
        _pass = null;
        _openList = null;
        WholeDraws++;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++) DrawWidget(children[i], root.Rect.X, root.Rect.Y);

        // Found during the walk (only shown widgets are visited), which spares a second search of the tree.
        if (_openList != null)
        {
            _batch.TakeBounds();
            DrawOpenList(_openList);
            _tracker.Widen(_openList, _batch.TakeBounds());
        }
        _batch.Flush();
        _tracker.TakeRemoved(_dirty);
        _dirty.Clear();
    }

    private void DrawWidget(Widget w, float ox, float oy)
    {
        if (!w.Active) return;
        var canvas = w.Rect.Offset(ox, oy);
        if (_pass is not { } pass)
        {
            _batch.TakeBounds();
            DrawOwn(w, _t.ToPixels(canvas));
            _tracker.Drawn(w, _batch.TakeBounds());
        }
        else if (_tracker.BoundsOf(w).Intersects(pass))
        {
            DrawOwn(w, _t.ToPixels(canvas));
        }
        if (w is Dropdown { IsOpen: true } d) _openList ??= d;
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) DrawWidget(children[i], canvas.X, canvas.Y);
    }

    /// <summary>What the widget draws of itself, children apart.</summary>
    private void DrawOwn(Widget w, RectF px)
    {
        switch (w)
        {
            case Panel p: DrawPanel(p, px); break;
            case Label l: DrawLabel(l, px); break;
            case Button b: DrawButton(b, px); break;
            case Slider s: DrawSlider(s, px); break;
            case Toggle tg: DrawToggle(tg, px); break;
            case Dropdown d: DrawDropdown(d, px); break;
            case Image im: DrawImage(im, px); break;
        }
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

    public void Dispose()
    {
        DropPicture();
        _text.Dispose();
    }
}
