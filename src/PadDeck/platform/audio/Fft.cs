namespace PadDeck.Platform.Audio;

/// <summary>
/// An in-place radix-2 complex FFT for sizes up to <see cref="MaxSize"/>, with the twiddle table
/// built once, so a transform allocates nothing. One instance per caller thread.
/// </summary>
internal sealed class Fft
{
    public const int MaxSize = OutputTap.Capacity;

    private readonly float[] _cos = new float[MaxSize / 2];
    private readonly float[] _sin = new float[MaxSize / 2];

    public Fft()
    {
        for (int i = 0; i < MaxSize / 2; i++)
        {
            double angle = -2 * Math.PI * i / MaxSize;
            _cos[i] = (float)Math.Cos(angle);
            _sin[i] = (float)Math.Sin(angle);
        }
    }

    /// <summary>Forward transform of the first <paramref name="n"/> values (a power of two ≤ <see cref="MaxSize"/>).</summary>
    public void Forward(Span<float> re, Span<float> im, int n)
    {
        if (n < 2 || n > MaxSize || (n & (n - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(n));

        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            int half = len >> 1;
            int stride = MaxSize / len;
            for (int start = 0; start < n; start += len)
            {
                for (int k = 0; k < half; k++)
                {
                    float wr = _cos[k * stride], wi = _sin[k * stride];
                    int a = start + k, b = a + half;
                    float tr = re[b] * wr - im[b] * wi;
                    float ti = re[b] * wi + im[b] * wr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
