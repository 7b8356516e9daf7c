namespace PadDeck.Platform.Audio;

// Round robin: a built-in clip can carry alternates, renders of the same stroke that differ in
// their first milliseconds (where the stick, the hand and the force show) and share the rest of
// the clip's store. Hits take them in turn, so a roll is not one sample repeated.
public sealed partial class AudioClip
{
    private readonly short[]? _head;      // an alternate's own start; from its end on, the base's store
    private readonly AudioClip[]? _turns; // the base, then its alternates, in playing order
    private int _turn;

    /// <summary>
    /// A mono 16-bit clip (see <see cref="AudioClip(string, short[], float)"/>) with alternates:
    /// each of <paramref name="alternateStarts"/> replaces the clip's first samples and plays the
    /// clip's own samples after them.
    /// </summary>
    public AudioClip(string name, short[] pcm16Mono, float gain, short[][] alternateStarts) : this(name, pcm16Mono, gain)
    {
        if (alternateStarts.Length == 0) return;
        _turns = new AudioClip[alternateStarts.Length + 1];
        _turns[0] = this;
        for (int i = 0; i < alternateStarts.Length; i++)
        {
            if (alternateStarts[i].Length > Frames)
                throw new ArgumentException($"alternate {i + 1} of {name} is longer than the clip", nameof(alternateStarts));
            _turns[i + 1] = new AudioClip(this, alternateStarts[i]);
        }
    }

    private AudioClip(AudioClip of, short[] head)
    {
        Name = of.Name;
        _pcm16 = of._pcm16;
        _pcmScale = of._pcmScale;
        _head = head;
        Channels = 1;
        SampleRate = of.SampleRate;
        Frames = of.Frames;
    }

    /// <summary>How many renders hits take in turn: the clip and its alternates (1 without any).</summary>
    public int Turns => _turns?.Length ?? 1;

    /// <summary>Render <paramref name="index"/> of <see cref="Turns"/>: 0 is this clip.</summary>
    public AudioClip Turn(int index) =>
        _turns is { } turns ? turns[index] : index == 0 ? this : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>
    /// The render the next hit plays: this clip, then each alternate, then this clip again. Safe
    /// from the main and the input threads at once; allocates nothing.
    /// </summary>
    public AudioClip NextTurn()
    {
        var turns = _turns;
        if (turns == null) return this;
        uint n = (uint)Interlocked.Increment(ref _turn) - 1;
        return turns[n % (uint)turns.Length];
    }

    /// <summary>Frames at the start an alternate keeps of its own (0 for a clip that is not one).</summary>
    public int OwnStartFrames => _head?.Length ?? 0;

    /// <summary>The arrays this clip and its alternates keep samples in, with their bytes: clips that share a store list it alike.</summary>
    internal IEnumerable<(object Store, long Bytes)> Stores()
    {
        yield return (SampleStore, _pcm16 != null ? _pcm16.LongLength * sizeof(short) : _samples!.LongLength * sizeof(float));
        if (_turns == null) yield break;
        for (int i = 1; i < _turns.Length; i++) yield return (_turns[i]._head!, _turns[i]._head!.LongLength * sizeof(short));
    }

    private long AlternateBytes
    {
        get
        {
            long bytes = 0;
            if (_turns != null)
                for (int i = 1; i < _turns.Length; i++) bytes += _turns[i]._head!.LongLength * sizeof(short);
            return bytes;
        }
    }
}
