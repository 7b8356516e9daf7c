namespace PadDeck.Platform.Audio;

/// <summary>
/// Something attached to an <see cref="AudioSource"/> that sees every block of its output on the
/// audio thread: components (the looper, the deck's capture) and filters, run in the order they
/// were attached. Implementations must not allocate, lock for long, do I/O or wait on the main thread.
/// </summary>
public interface IAudioBlockHook
{
    /// <param name="data">The interleaved block (frames × channels samples), the same array every block, changed in place.</param>
    /// <param name="channels">Samples per frame.</param>
    void OnAudioBlock(float[] data, int channels);
}

public enum FftWindow { Rectangular, Triangle, Hamming, Hanning, Blackman, BlackmanHarris }
