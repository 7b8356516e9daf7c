using PadDeck.Platform.UI;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// Collects triangles that share one texture (or none) and sends them to SDL in one call.
/// The buffers grow once and are reused every frame, so drawing allocates nothing in steady state.
/// It also keeps the pixel bounds of the vertices given since <see cref="TakeBounds"/>, which is
/// how the renderer learns what a widget covered; while measuring it keeps only those bounds and
/// sends nothing to SDL.
/// </summary>
internal sealed unsafe class GeometryBatch
{
    private readonly SDL_Renderer* _renderer;
    private SDL_Vertex[] _vertices = new SDL_Vertex[8192];
    private int[] _indices = new int[16384];
    private int _vertexCount;
    private int _indexCount;
    private SDL_Texture* _texture;
    private float _solidU, _solidV;
    private float _minX = float.PositiveInfinity, _minY = float.PositiveInfinity;
    private float _maxX = float.NegativeInfinity, _maxY = float.NegativeInfinity;
    private bool _measuring;
    private PixelRect? _pass;

    private readonly bool _shapesShareTexture;

    /// <summary>
    /// <paramref name="shapesShareTexture"/>: untextured shapes sample the bound texture's white
    /// texel, so shapes and text go out in one call (a GPU's way). Without it, shapes go out
    /// untextured: a software rasteriser fills those far faster, and sends plain rectangles
    /// through its rectangle fill.
    /// </summary>
    public GeometryBatch(SDL_Renderer* renderer, bool shapesShareTexture = true)
    {
        _renderer = renderer;
        _shapesShareTexture = shapesShareTexture;
    }

    /// <summary>
    /// Whether SDL's software rasteriser draws the triangles. It puts every vertex on a whole
    /// pixel, so a shape's half-pixel feather would only blur its edges there.
    /// </summary>
    public bool Software => !_shapesShareTexture;

    /// <summary>How far shapes fade out across their edges, in pixels, each way: half a pixel on a GPU, none in software.</summary>
    public float Feather => Software ? 0f : 0.5f;

    public int VertexCount => _vertexCount;

    /// <summary>
    /// Switches the texture for the following triangles; flushes what was drawn with the previous
    /// one. <paramref name="solidU"/>, <paramref name="solidV"/> name an opaque white texel in it,
    /// which untextured shapes sample so that shapes and text can share one call.
    /// </summary>
    public void UseTexture(SDL_Texture* texture, float solidU = 0, float solidV = 0)
    {
        if (texture == _texture) return;
        Flush();
        _texture = texture;
        _solidU = solidU;
        _solidV = solidV;
    }

    /// <summary>A vertex of an untextured shape.</summary>
    public int Vertex(float x, float y, SDL_FColor color)
    {
        if (!_shapesShareTexture && _texture != null && !_measuring)
        {
            Flush();
            _texture = null;
        }
        return Vertex(x, y, color, _solidU, _solidV);
    }

    public int Vertex(float x, float y, SDL_FColor color, float u, float v)
    {
        if (x < _minX) _minX = x;
        if (x > _maxX) _maxX = x;
        if (y < _minY) _minY = y;
        if (y > _maxY) _maxY = y;
        if (_measuring) return 0;
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        ref var vx = ref _vertices[_vertexCount];
        vx.position.x = x;
        vx.position.y = y;
        vx.color = color;
        vx.tex_coord.x = u;
        vx.tex_coord.y = v;
        return _vertexCount++;
    }

    public void Triangle(int a, int b, int c)
    {
        if (_measuring) return;
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// From here until <see cref="EndMeasure"/> shapes only widen the bounds: nothing is drawn.
    /// Whatever was batched before is sent first.
    /// </summary>
    public void BeginMeasure()
    {
        Flush();
        _measuring = true;
    }

    public void EndMeasure()
    {
        _measuring = false;
        // The texture a measured text switched to was never bound for drawing.
        _texture = null;
    }

    /// <summary>The pixel rectangle (whole pixels, rounded outwards) covered by the vertices since the last call; empty when none.</summary>
    public PixelRect TakeBounds()
    {
        var r = _minX > _maxX ? default : PixelRect.Around(_minX, _minY, _maxX, _maxY);
        _minX = _minY = float.PositiveInfinity;
        _maxX = _maxY = float.NegativeInfinity;
        return r;
    }

    public void Flush()
    {
        if (_measuring) return;
        if (_indexCount > 0)
        {
            fixed (SDL_Vertex* v = _vertices)
            fixed (int* i = _indices)
                SDL_RenderGeometry(_renderer, _texture, v, _vertexCount, i, _indexCount);
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Limits drawing to a pixel rectangle (within the pass's, in a partial redraw) until <see cref="ClearClip"/>.</summary>
    public void Clip(RectF pixels)
    {
        if (_measuring) return;
        Flush();
        var clip = PixelRect.Covering(pixels.X, pixels.Y, pixels.Right, pixels.Bottom);
        if (_pass is { } pass) clip = clip.Intersect(pass);
        SetClip(clip);
    }

    public void ClearClip()
    {
        if (_measuring) return;
        Flush();
        if (_pass is { } pass) SetClip(pass);
        else SDL_SetRenderClipRect(_renderer, null);
    }

    /// <summary>
    /// Confines everything drawn from now on to one rectangle of a partial redraw (a widget's own
    /// clip then narrows it, and lifting that clip returns here); null ends the pass.
    /// </summary>
    public void BeginPass(PixelRect? pass)
    {
        Flush();
        _pass = pass;
        if (pass is { } p) SetClip(p);
        else SDL_SetRenderClipRect(_renderer, null);
    }

    private void SetClip(PixelRect p)
    {
        var r = new SDL_Rect { x = p.X, y = p.Y, w = p.W, h = p.H };
        SDL_SetRenderClipRect(_renderer, &r);
    }

    public static SDL_FColor ToF(Color c) => new() { r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, a = c.A / 255f };
}
