using PadDeck.Platform.Storage;

namespace PadDeck.Looper;

/// <summary>
/// One recording over music, mixed as it arrives: the music and the pad output wait in
/// <see cref="Music"/> and <see cref="Pads"/>, and sample i of the one is added to sample i of
/// the other (single precision) and handed to the take, which converts and limits it. The music
/// sets the length: pad samples that have not come once the music is more than
/// <see cref="PadLag"/> ahead count as silence (the pad hook stopped), and pad samples beyond the
/// music are dropped. Audio thread only, except <see cref="Stopping"/>, which the deck sets
/// through its hand-over.
/// </summary>
public sealed class OverMusicMix
{
    /// <summary>How far the music may run ahead of the pads before the missing pad samples count as silence.</summary>
    public const int PadLag = PendingSamples.DefaultCapacity / 2;

    private const int Slice = 1024;
    private readonly float[] _mixed = new float[Slice];
    private long _emitted;

    public OverMusicMix(RecordingTake take)
    {
        Take = take;
    }

    public RecordingTake Take { get; }

    public PendingSamples Music { get; } = new();

    public PendingSamples Pads { get; } = new();

    /// <summary>Set by the main thread at the stop: the next music block flushes what is pending and ends the hand-over.</summary>
    public bool Stopping;

    /// <summary>True once the last pending samples went to the take.</summary>
    public bool Flushed { get; private set; }

    /// <summary>Samples handed to the take so far.</summary>
    public long Mixed => _emitted;

    /// <summary>Adds a music block and mixes what both sides have.</summary>
    public void AddMusic(ReadOnlySpan<float> block)
    {
        Music.Write(block);
        Mix(flush: false);
    }

    /// <summary>Mixes the rest of the music (missing pad samples as silence) and tells the take nothing more is held.</summary>
    public void Flush()
    {
        if (Flushed) return;
        Mix(flush: true);
        Flushed = true;
        Take.ProducerDone();
    }

    private void Mix(bool flush)
    {
        long music = Music.Count;
        while (_emitted < music)
        {
            long pads = Pads.Count;
            long upTo;
            if (pads > _emitted) upTo = Math.Min(music, pads);
            else if (flush || music - _emitted > PadLag) upTo = music;
            else return; // the pad block of this pass is still to come
            int n = (int)Math.Min(Slice, upTo - _emitted);
            for (int i = 0; i < n; i++)
            {
                long at = _emitted + i;
                _mixed[i] = Music[at] + (Pads.Holds(at) ? Pads[at] : 0f);
            }
            Take.Append(_mixed.AsSpan(0, n));
            _emitted += n;
        }
    }
}
