using PadDeck.Platform.UI;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// The kept picture: the window's contents live in a texture of the window's size, so a frame in
/// which only a meter, a spectrum bar or a progress fill changed repaints just their pixels and
/// copies the picture to the back buffer, instead of drawing every widget again (on a software
/// renderer a whole draw costs milliseconds of several cores). Each repainted rectangle is drawn
/// from the background up with every widget that reaches into it, in the usual order, so overlaps,
/// a modal's dim and an open list come out as in a whole draw. Where the renderer cannot draw into
/// a texture, every draw is a whole one straight into the back buffer. Where the renderer draws
/// into the window's own surface, which keeps its pixels, that surface is the picture: there is
/// nothing to copy, and only the repainted rectangles (<see cref="PresentParts"/>) are shown anew.
/// </summary>
internal sealed unsafe partial class WidgetRenderer
{
    // Past this share of the window repainting in parts costs more than a whole draw.
    private const double MaxPartShare = 0.6;

    private readonly bool _backBufferKept;
    private readonly PixelRect[] _presented = new PixelRect[DirtyRegion.MaxRects];
    private int _presentCount;
    private SDL_Texture* _picture;
    private bool _noPicture;
    private int _pictureW, _pictureH;
    private UiRoot? _pictureRoot;
    private Color _pictureBackground;
    private bool _pictureLost = true;

    /// <summary>Draws that repainted everything, and draws that repainted only what changed (for the frame statistics).</summary>
    public int WholeDraws { get; private set; }
    public int PartDraws { get; private set; }

    /// <summary>The rectangles the last draw repainted; empty when it repainted the whole window (or had to be shown whole).</summary>
    public ReadOnlySpan<PixelRect> PresentParts => _presented.AsSpan(0, _presentCount);

    /// <summary>The picture's contents are gone (the renderer reset its targets): the next draw is a whole one.</summary>
    public void InvalidatePicture() => _pictureLost = true;

    private bool PictureIsCurrent(int pixelsW, int pixelsH, UiRoot? root, Color? background) =>
        !_pictureLost && pixelsW == _pictureW && pixelsH == _pictureH && ReferenceEquals(root, _pictureRoot) &&
        (root == null || background == _pictureBackground);

    /// <summary>Points drawing at the picture, made anew when the window's size changed. True when it still holds the last draw.</summary>
    private bool BeginPicture(int pixelsW, int pixelsH, UiRoot? root, Color background)
    {
        bool current = PictureIsCurrent(pixelsW, pixelsH, root, background);
        if (_backBufferKept)
        {
            if (!current) _tracker.Reset();
            (_pictureW, _pictureH, _pictureRoot, _pictureBackground, _pictureLost) = (pixelsW, pixelsH, root, background, false);
            return current;
        }
        if (!_noPicture && (_picture == null || pixelsW != _pictureW || pixelsH != _pictureH))
        {
            DropPicture();
            current = false;
            _picture = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET,
                Math.Max(1, pixelsW), Math.Max(1, pixelsH));
            if (_picture == null)
            {
                _noPicture = true;
                _log.Debug($"renderer: no picture texture ({SDL_GetError()}); every frame is drawn whole");
            }
            else
            {
                SDL_SetTextureBlendMode(_picture, SDL_BlendMode.SDL_BLENDMODE_NONE);
                SDL_SetTextureScaleMode(_picture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
            }
        }
        if (_picture != null && !SDL_SetRenderTarget(_renderer, _picture))
        {
            _log.Debug($"renderer: cannot draw into the picture texture ({SDL_GetError()}); every frame is drawn whole");
            DropPicture();
            _noPicture = true;
        }
        if (!current) _tracker.Reset();
        _pictureW = pixelsW;
        _pictureH = pixelsH;
        _pictureRoot = root;
        _pictureBackground = background;
        _pictureLost = false;
        return current && _picture != null;
    }

    /// <summary>Copies the picture to the back buffer, where present and read-back find it.</summary>
    private void EndPicture()
    {
        if (_picture == null) return;
        SDL_SetRenderTarget(_renderer, null);
        SDL_RenderTexture(_renderer, _picture, null, null);
    }

    private void DropPicture()
    {
        if (_picture != null) SDL_DestroyTexture(_picture);
        _picture = null;
        _pictureLost = true;
    }

    /// <summary>
    /// Works out what to repaint: where widgets that went were, and where changed or new ones were
    /// and now are (measured without drawing). False when that is most of the window.
    /// </summary>
    private bool PlanPartial()
    {
        _dirty.Bounds = new PixelRect(0, 0, (int)_output.W, (int)_output.H);
        _tracker.TakeRemoved(_dirty);
        var changed = _tracker.Changed;
        if (changed.Count > 0)
        {
            _batch.BeginMeasure();
            for (int i = 0; i < changed.Count; i++)
            {
                var w = changed[i];
                _dirty.Add(_tracker.BoundsOf(w));
                _batch.TakeBounds();
                DrawOwn(w, _t.ToPixels(_tracker.CanvasOf(w)));
                if (w is Dropdown { IsOpen: true } d) DrawOpenList(d);
                var now = _batch.TakeBounds();
                _tracker.Drawn(w, now);
                _dirty.Add(now);
            }
            _batch.EndMeasure();
        }
        return _dirty.Area <= MaxPartShare * _output.W * _output.H;
    }

    private void DrawParts(UiRoot root, Color bg)
    {
        if (_dirty.Count == 0) return;
        PartDraws++;
        var children = root.Children;
        for (int k = 0; k < _dirty.Count; k++)
        {
            var part = _dirty[k];
            _presented[_presentCount++] = part;
            _pass = part;
            _batch.BeginPass(part);
            var fill = new SDL_FRect { x = part.X, y = part.Y, w = part.W, h = part.H };
            SDL_SetRenderDrawColor(_renderer, bg.R, bg.G, bg.B, 255);
            SDL_RenderFillRect(_renderer, &fill);
            _openList = null;
            for (int i = 0; i < children.Count; i++) DrawWidget(children[i], root.Rect.X, root.Rect.Y);
            if (_openList != null && _tracker.BoundsOf(_openList).Intersects(part)) DrawOpenList(_openList);
            _batch.Flush();
        }
        _pass = null;
        _batch.BeginPass(null);
        _dirty.Clear();
    }
}
