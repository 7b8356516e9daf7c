namespace PadDeck.Platform.Media;

/// <summary>
/// Folds any channel layout into the mixer's stereo: each channel goes to the side it belongs
/// to (centre to both at -3 dB, surrounds to their side at -3 dB, LFE dropped), the gains
/// ffmpeg uses, so a 5.1 mix sounds as loud here as in the player's other tools. Mono is
/// copied to both sides, stereo passes as it is.
/// </summary>
internal sealed class StereoDownmix
{
    // libsndfile's channel positions (SF_CHANNEL_MAP_*).
    private const int Mono = 1, Left = 2, Right = 3, Centre = 4, FrontLeft = 5, FrontRight = 6, FrontCentre = 7,
        RearCentre = 8, RearLeft = 9, RearRight = 10, Lfe = 11, FrontLeftOfCentre = 12, FrontRightOfCentre = 13,
        SideLeft = 14, SideRight = 15, TopCentre = 16, TopFrontLeft = 17, TopFrontRight = 18, TopFrontCentre = 19,
        TopRearLeft = 20, TopRearRight = 21, TopRearCentre = 22;

    private const float Minus3dB = 0.70710678f;

    /// <summary>How the formats order their channels when the file carries no map.</summary>
    public enum Order { Wave, Vorbis }

    private static readonly int[][] WaveOrder =
    [
        [],
        [Mono],
        [FrontLeft, FrontRight],
        [FrontLeft, FrontRight, FrontCentre],
        [FrontLeft, FrontRight, RearLeft, RearRight],
        [FrontLeft, FrontRight, FrontCentre, RearLeft, RearRight],
        [FrontLeft, FrontRight, FrontCentre, Lfe, RearLeft, RearRight],
        [FrontLeft, FrontRight, FrontCentre, Lfe, RearCentre, SideLeft, SideRight],
        [FrontLeft, FrontRight, FrontCentre, Lfe, RearLeft, RearRight, SideLeft, SideRight],
    ];

    private static readonly int[][] VorbisOrder =
    [
        [],
        [Mono],
        [FrontLeft, FrontRight],
        [FrontLeft, FrontCentre, FrontRight],
        [FrontLeft, FrontRight, RearLeft, RearRight],
        [FrontLeft, FrontCentre, FrontRight, RearLeft, RearRight],
        [FrontLeft, FrontCentre, FrontRight, RearLeft, RearRight, Lfe],
        [FrontLeft, FrontCentre, FrontRight, SideLeft, SideRight, RearCentre, Lfe],
        [FrontLeft, FrontCentre, FrontRight, SideLeft, SideRight, RearLeft, RearRight, Lfe],
    ];

    private readonly float[] _left, _right;

    private StereoDownmix(float[] left, float[] right)
    {
        _left = left;
        _right = right;
    }

    public int Channels => _left.Length;

    /// <summary>A downmix for <paramref name="channels"/> channels placed by <paramref name="map"/>, or by the format's usual order.</summary>
    public static StereoDownmix For(int channels, ReadOnlySpan<int> map, Order order)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        var positions = map.Length == channels && !map.Contains(0) ? map.ToArray() : DefaultPositions(channels, order);
        var left = new float[channels];
        var right = new float[channels];
        for (int c = 0; c < channels; c++) (left[c], right[c]) = Gains(positions[c], channels);
        return new StereoDownmix(left, right);
    }

    /// <summary>Interleaved frames of <see cref="Channels"/> channels into interleaved stereo.</summary>
    public void Apply(ReadOnlySpan<float> from, Span<float> to, int frames)
    {
        int ch = _left.Length;
        if (ch == 2)
        {
            from[..(frames * 2)].CopyTo(to);
            return;
        }
        if (ch == 1)
        {
            for (int f = 0; f < frames; f++) to[2 * f] = to[2 * f + 1] = from[f];
            return;
        }
        for (int f = 0; f < frames; f++)
        {
            var frame = from.Slice(f * ch, ch);
            float l = 0, r = 0;
            for (int c = 0; c < ch; c++)
            {
                l += frame[c] * _left[c];
                r += frame[c] * _right[c];
            }
            to[2 * f] = l;
            to[2 * f + 1] = r;
        }
    }

    private static int[] DefaultPositions(int channels, Order order)
    {
        var table = order == Order.Vorbis ? VorbisOrder : WaveOrder;
        if (channels < table.Length) return table[channels];
        // Beyond 7.1 nobody agrees: left and right first, the rest shared.
        var positions = new int[channels];
        positions[0] = FrontLeft;
        positions[1] = FrontRight;
        return positions;
    }

    private static (float Left, float Right) Gains(int position, int channels) => position switch
    {
        Mono when channels == 1 => (1f, 1f),
        Left or FrontLeft or FrontLeftOfCentre or TopFrontLeft => (1f, 0f),
        Right or FrontRight or FrontRightOfCentre or TopFrontRight => (0f, 1f),
        Mono or Centre or FrontCentre or TopCentre or TopFrontCentre => (Minus3dB, Minus3dB),
        RearLeft or SideLeft or TopRearLeft => (Minus3dB, 0f),
        RearRight or SideRight or TopRearRight => (0f, Minus3dB),
        RearCentre or TopRearCentre => (0.5f, 0.5f),
        Lfe => (0f, 0f),
        _ => (0.5f, 0.5f),
    };
}
