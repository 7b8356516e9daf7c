using PadDeck.Platform.UI;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl.Render;

/// <summary>
/// Collects triangles that share one texture (or none) and sends them to SDL in one call.
/// The buffers grow once and are reused every frame, so drawing allocates nothing in steady state.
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

    public GeometryBatch(SDL_Renderer* renderer) => _renderer = renderer;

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
    public int Vertex(float x, float y, SDL_FColor color) => Vertex(x, y, color, _solidU, _solidV);

    public int Vertex(float x, float y, SDL_FColor color, float u, float v)
    {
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

    public void Flush()
    {
        if (_indexCount > 0)
        {
            fixed (SDL_Vertex* v = _vertices)
            fixed (int* i = _indices)
                SDL_RenderGeometry(_renderer, _texture, v, _vertexCount, i, _indexCount);
        }
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Limits drawing to a pixel rectangle until <see cref="ClearClip"/>.</summary>
    public void Clip(RectF pixels)
    {
        Flush();
        var r = new SDL_Rect
        {
            x = (int)MathF.Floor(pixels.X),
            y = (int)MathF.Floor(pixels.Y),
            w = Math.Max(0, (int)MathF.Ceiling(pixels.Right) - (int)MathF.Floor(pixels.X)),
            h = Math.Max(0, (int)MathF.Ceiling(pixels.Bottom) - (int)MathF.Floor(pixels.Y)),
        };
        SDL_SetRenderClipRect(_renderer, &r);
    }

    public void ClearClip()
    {
        Flush();
        SDL_SetRenderClipRect(_renderer, null);
    }

    public static SDL_FColor ToF(Color c) => new() { r = c.R / 255f, g = c.G / 255f, b = c.B / 255f, a = c.A / 255f };
}
