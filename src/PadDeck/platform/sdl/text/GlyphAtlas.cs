using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl.Text;

/// <summary>A rasterised glyph: where it sits in an atlas page and how it is placed on the pen.</summary>
internal readonly unsafe struct Glyph
{
    public readonly int Index;
    public readonly float Advance;
    public readonly int OffsetX, OffsetY, Width, Height;
    public readonly float U0, V0, U1, V1;
    public readonly SDL_Texture* Page;

    /// <summary>Texture coordinates of the page's opaque white texel (for shapes drawn between glyphs).</summary>
    public readonly float SolidU, SolidV;

    public Glyph(int index, float advance, int ox, int oy, int w, int h, float u0, float v0, float u1, float v1, SDL_Texture* page, float solid)
    {
        SolidU = solid;
        SolidV = solid;
        Index = index;
        Advance = advance;
        OffsetX = ox;
        OffsetY = oy;
        Width = w;
        Height = h;
        U0 = u0;
        V0 = v0;
        U1 = u1;
        V1 = v1;
        Page = page;
    }
}

/// <summary>
/// The glyphs of one face at one pixel size, rasterised on first use into texture pages (white,
/// alpha = coverage) packed in shelves. Text is drawn 1:1 with these pixels, so it stays crisp at
/// every window size. Main thread only.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 1;
    private const int SolidBlock = 4;
    private const float SolidTexel = SolidBlock / 2f; // centre of the white block

    private readonly SDL_Renderer* _renderer;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly List<IntPtr> _pages = new();
    private readonly int _pageSize;
    private byte[] _coverage = new byte[64 * 64];
    private uint[] _rgba = new uint[64 * 64];
    private int _shelfX, _shelfY, _shelfH;

    public GlyphAtlas(SDL_Renderer* renderer, FontFace face, int pixelSize)
    {
        _renderer = renderer;
        Face = face;
        PixelSize = pixelSize;
        Scale = face.ScaleFor(pixelSize);
        _pageSize = pixelSize > 64 ? 2048 : pixelSize > 36 ? 1024 : pixelSize > 18 ? 512 : 256;
        Ascent = face.Ascent(Scale);
        LineHeight = face.LineHeight(Scale);
    }

    public FontFace Face { get; }
    public int PixelSize { get; }
    public float Scale { get; }
    public float Ascent { get; }
    public float LineHeight { get; }

    public Glyph Get(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var g)) return g;
        g = Rasterise(codepoint);
        _glyphs[codepoint] = g;
        return g;
    }

    public float Kern(in Glyph left, in Glyph right) => Face.Kern(left.Index, right.Index, Scale);

    private Glyph Rasterise(int codepoint)
    {
        int index = Face.GlyphIndex(codepoint);
        if (index == 0 && codepoint != '?') index = Face.GlyphIndex('?');
        float advance = Face.Advance(index, Scale);
        var (x0, y0, x1, y1) = Face.Box(index, Scale);
        int w = x1 - x0, h = y1 - y0;
        if (w <= 0 || h <= 0 || w + 2 * Padding > _pageSize || h + 2 * Padding > _pageSize)
            return new Glyph(index, advance, 0, 0, 0, 0, 0, 0, 0, 0, null, 0);

        if (_shelfX + w + 2 * Padding > _pageSize)
        {
            _shelfX = 0;
            _shelfY += _shelfH;
            _shelfH = 0;
        }
        if (_pages.Count == 0 || _shelfY + h + 2 * Padding > _pageSize)
        {
            if (!NewPage()) return new Glyph(index, advance, 0, 0, 0, 0, 0, 0, 0, 0, null, 0);
        }

        int n = w * h;
        if (_coverage.Length < n)
        {
            _coverage = new byte[n];
            _rgba = new uint[n];
        }
        Face.Rasterise(index, Scale, _coverage, w, h, w);
        for (int i = 0; i < n; i++) _rgba[i] = 0x00FFFFFFu | ((uint)_coverage[i] << 24);

        var page = (SDL_Texture*)_pages[^1];
        var rect = new SDL_Rect { x = _shelfX + Padding, y = _shelfY + Padding, w = w, h = h };
        fixed (uint* px = _rgba)
            SDL_UpdateTexture(page, &rect, (IntPtr)px, w * 4);

        float s = 1f / _pageSize;
        var glyph = new Glyph(index, advance, x0, y0, w, h,
            rect.x * s, rect.y * s, (rect.x + w) * s, (rect.y + h) * s, page, SolidTexel * s);
        _shelfX += w + 2 * Padding;
        _shelfH = Math.Max(_shelfH, h + 2 * Padding);
        return glyph;
    }

    private bool NewPage()
    {
        // ABGR8888 is R, G, B, A in memory on little-endian machines, matching the uint layout above.
        var tex = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, _pageSize, _pageSize);
        if (tex == null) return false;
        SDL_SetTextureBlendMode(tex, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        // Start transparent: unwritten texels between glyphs must never show.
        var clear = new uint[_pageSize * 64];
        fixed (uint* p = clear)
            for (int y = 0; y < _pageSize; y += 64)
            {
                var r = new SDL_Rect { x = 0, y = y, w = _pageSize, h = Math.Min(64, _pageSize - y) };
                SDL_UpdateTexture(tex, &r, (IntPtr)p, _pageSize * 4);
            }
        // An opaque white block in the corner, which shapes sample so they need no texture switch.
        var white = new uint[SolidBlock * SolidBlock];
        Array.Fill(white, 0xFFFFFFFFu);
        var wr = new SDL_Rect { x = 0, y = 0, w = SolidBlock, h = SolidBlock };
        fixed (uint* p = white)
            SDL_UpdateTexture(tex, &wr, (IntPtr)p, SolidBlock * 4);
        _pages.Add((IntPtr)tex);
        _shelfX = SolidBlock;
        _shelfY = 0;
        _shelfH = SolidBlock;
        return true;
    }

    public void Dispose()
    {
        foreach (var p in _pages) SDL_DestroyTexture((SDL_Texture*)p);
        _pages.Clear();
        _glyphs.Clear();
    }
}
