using System.Diagnostics;

namespace PadDeck.Platform.Media;

/// <summary>
/// The running account of one decode against its <see cref="DecodeLimits"/>: every chunk of
/// frames is counted before it is kept, and the clock is read with it, so a file that would
/// grow past its bounds or take too long is stopped at the chunk that crosses.
/// </summary>
internal sealed class DecodeBudget
{
    private readonly DecodeLimits _limits;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _maxFrames = long.MaxValue;
    private long _capacity = long.MaxValue;

    public DecodeBudget(DecodeLimits limits) => _limits = limits;

    public DecodeLimits Limits => _limits;

    public long Frames { get; private set; }

    /// <summary>Sets the bounds once the file's rate and format are known; refuses rates outside what any audio uses.</summary>
    public void Begin(int sampleRate, int channels, long fileBytes, int format)
    {
        if (channels <= 0) throw new AudioLoadException("it declares no channels");
        if (channels > DecodeLimits.MaxChannels) throw new AudioLoadException($"it declares {channels} channels; at most {DecodeLimits.MaxChannels} can be played");
        if (sampleRate < DecodeLimits.MinSampleRate || sampleRate > DecodeLimits.MaxSampleRate)
            throw new AudioLoadException($"its sample rate of {sampleRate} Hz is outside 1 kHz to 768 kHz");
        _maxFrames = _limits.MaxFrames(sampleRate);
        _capacity = DecodeLimits.FramesTheFileCanHold(fileBytes, channels, format);
    }

    /// <summary>Checks a declared length before anything is decoded.</summary>
    public void CheckDeclared(long? frames)
    {
        if (frames is not long n) return;
        if (n > _capacity) throw new AudioLoadException("its header claims far more audio than the file holds");
        if (n > _maxFrames) throw TooLong();
    }

    /// <summary>Counts <paramref name="frames"/> more frames; throws when a bound is crossed.</summary>
    public void Spend(int frames)
    {
        Frames += frames;
        if (Frames > _capacity) throw new AudioLoadException("it decodes to far more audio than the file can hold");
        if (Frames > _maxFrames) throw TooLong();
        CheckTime();
    }

    public void CheckTime()
    {
        if (_clock.Elapsed > _limits.TimeBudget)
            throw new AudioLoadException($"it took longer than {_limits.TimeBudget.TotalSeconds:0.#} seconds to decode");
    }

    private AudioLoadException TooLong() => new($"it is longer than {_limits.LengthText}");
}
