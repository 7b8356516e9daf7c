namespace PadDeck.Platform.Media;

/// <summary>A growable float store in fixed chunks: appending never copies what is already there.</summary>
internal sealed class SampleChunks
{
    private const int ChunkSize = 1 << 18;
    private readonly List<float[]> _chunks = new();
    private int _used = ChunkSize; // samples used in the last chunk

    public long Count { get; private set; }

    public void Append(ReadOnlySpan<float> samples)
    {
        while (!samples.IsEmpty)
        {
            if (_used == ChunkSize)
            {
                _chunks.Add(new float[ChunkSize]);
                _used = 0;
            }
            int n = Math.Min(samples.Length, ChunkSize - _used);
            samples[..n].CopyTo(_chunks[^1].AsSpan(_used, n));
            _used += n;
            Count += n;
            samples = samples[n..];
        }
    }

    /// <summary>Copies the first <paramref name="count"/> samples into one array; zeros fill past the end.</summary>
    public float[] ToArray(long count)
    {
        var all = new float[count];
        long at = 0;
        foreach (var chunk in _chunks)
        {
            if (at >= count) break;
            int n = (int)Math.Min(chunk.Length, Math.Min(count, Count) - at);
            if (n <= 0) break;
            chunk.AsSpan(0, n).CopyTo(all.AsSpan((int)at, n));
            at += n;
        }
        return all;
    }
}
