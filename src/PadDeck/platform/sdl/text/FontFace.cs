using static StbTrueTypeSharp.StbTrueType;

namespace PadDeck.Platform.Sdl.Text;

/// <summary>
/// One TrueType face loaded with stb_truetype. The file's bytes live in the pinned heap because
/// stb keeps pointers into them for the face's whole life. Main thread only.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly byte[] _data;
    private readonly stbtt_fontinfo _info;
    private readonly int _ascent, _descent, _lineGap;
    private readonly Dictionary<long, int> _kerning = new();

    private FontFace(string path, byte[] data, stbtt_fontinfo info)
    {
        Path = path;
        _data = data;
        _info = info;
        int a, d, g;
        stbtt_GetFontVMetrics(_info, &a, &d, &g);
        _ascent = a;
        _descent = d;
        _lineGap = g;
    }

    public string Path { get; }

    /// <summary>Loads a face, or returns null with the reason when the file is missing or not a font.</summary>
    public static FontFace? TryLoad(string path, out string? error)
    {
        error = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var pinned = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
            bytes.CopyTo(pinned, 0);
            var info = new stbtt_fontinfo();
            fixed (byte* p = pinned)
            {
                int offset = stbtt_GetFontOffsetForIndex(p, 0);
                if (offset < 0 || stbtt_InitFont(info, p, offset) == 0)
                {
                    error = "not a TrueType font";
                    return null;
                }
            }
            return new FontFace(path, pinned, info);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or IndexOutOfRangeException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }

    internal stbtt_fontinfo Info => _info;

    /// <summary>Scale from font units to pixels for a font size in pixels per em.</summary>
    public float ScaleFor(float pixelSize) => stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public float Ascent(float scale) => _ascent * scale;

    public float Descent(float scale) => _descent * scale;

    public float LineHeight(float scale) => (_ascent - _descent + _lineGap) * scale;

    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>
    /// Kerning between two glyphs. The font's tables are slow to search, so each pair is looked up
    /// once (in font units, shared by every size) and remembered.
    /// </summary>
    public float Kern(int glyph1, int glyph2, float scale)
    {
        long key = (long)glyph1 << 32 | (uint)glyph2;
        if (!_kerning.TryGetValue(key, out int units))
        {
            units = stbtt_GetGlyphKernAdvance(_info, glyph1, glyph2);
            _kerning[key] = units;
        }
        return units * scale;
    }

    public float Advance(int glyph, float scale)
    {
        int adv, lsb;
        stbtt_GetGlyphHMetrics(_info, glyph, &adv, &lsb);
        return adv * scale;
    }

    /// <summary>The glyph's bitmap box at this scale (x0, y0 relative to the pen on the baseline).</summary>
    public (int X0, int Y0, int X1, int Y1) Box(int glyph, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        return (x0, y0, x1, y1);
    }

    /// <summary>Rasterises a glyph into an 8-bit coverage buffer with the given stride.</summary>
    public void Rasterise(int glyph, float scale, byte[] into, int width, int height, int stride)
    {
        fixed (byte* p = into)
            stbtt_MakeGlyphBitmap(_info, p, width, height, stride, scale, scale, glyph);
    }

    // Keeps the pinned font bytes reachable for as long as stb may read them.
    internal int DataLength => _data.Length;
}
