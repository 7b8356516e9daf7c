using System.Globalization;

namespace PadDeck.Platform.Audio;

/// <summary>
/// A fixed-size record of when each block was rendered (clock seconds) and its first frame, for
/// latency measurements. Preallocated: recording allocates nothing and never blocks; once full
/// it stops recording. Written by the audio thread, read by anyone after <see cref="Count"/>.
/// </summary>
public sealed class BlockTimingLog
{
    private readonly double[] _times;
    private readonly long[] _frames;
    private readonly long[] _voiceStarts;
    private readonly int[] _voiceSlack;
    private readonly double[] _periodTimes;
    private readonly int[] _periodFrames;
    private int _count;
    private int _voices;
    private int _periods;

    public BlockTimingLog(int capacity)
    {
        _times = new double[capacity];
        _frames = new long[capacity];
        _voiceStarts = new long[capacity];
        _voiceSlack = new int[capacity];
        _periodTimes = new double[capacity * 4];
        _periodFrames = new int[capacity * 4];
    }

    public int PeriodCount => Volatile.Read(ref _periods);

    /// <summary>A device period: when the device asked for audio and how many frames it took.</summary>
    public void RecordPeriod(double time, int frames)
    {
        int i = _periods;
        if (i >= _periodTimes.Length) return;
        _periodTimes[i] = time;
        _periodFrames[i] = frames;
        Volatile.Write(ref _periods, i + 1);
    }

    /// <summary>Writes "time,frames" lines, one per device period.</summary>
    public void WritePeriodsCsv(string path)
    {
        int n = PeriodCount;
        using var w = new StreamWriter(path);
        for (int i = 0; i < n; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_periodTimes[i]:R},{_periodFrames[i]}"));
    }

    public int Count => Volatile.Read(ref _count);

    public int VoiceCount => Volatile.Read(ref _voices);

    /// <summary>The output frame at which a one-shot started, and how many frames early it reached the mixer (<see cref="HitPlacement.LastSlackFrames"/>).</summary>
    internal void RecordVoice(long frame, int slack = 0)
    {
        int i = _voices;
        if (i >= _voiceStarts.Length) return;
        _voiceStarts[i] = frame;
        _voiceSlack[i] = slack;
        Volatile.Write(ref _voices, i + 1);
    }

    /// <summary>The voices' start frames so far, in order.</summary>
    internal long[] VoiceStarts() => _voiceStarts[..VoiceCount];

    /// <summary>The blocks' clock times and first frames so far.</summary>
    internal (double Time, long Frame)[] Blocks()
    {
        int n = Count;
        var blocks = new (double, long)[n];
        for (int i = 0; i < n; i++) blocks[i] = (_times[i], _frames[i]);
        return blocks;
    }

    /// <summary>Writes each voice's slack in frames, one per line.</summary>
    public void WriteSlackCsv(string path)
    {
        int n = VoiceCount;
        using var w = new StreamWriter(path);
        for (int i = 0; i < n; i++) w.WriteLine(_voiceSlack[i].ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Writes one voice start frame per line.</summary>
    public void WriteVoicesCsv(string path)
    {
        int n = VoiceCount;
        using var w = new StreamWriter(path);
        for (int i = 0; i < n; i++) w.WriteLine(_voiceStarts[i].ToString(CultureInfo.InvariantCulture));
    }

    internal void Record(double time, long firstFrame)
    {
        int i = _count;
        if (i >= _times.Length) return;
        _times[i] = time;
        _frames[i] = firstFrame;
        Volatile.Write(ref _count, i + 1);
    }

    /// <summary>Writes "time,first frame" lines.</summary>
    public void WriteCsv(string path)
    {
        int n = Count;
        using var w = new StreamWriter(path);
        for (int i = 0; i < n; i++)
            w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{_times[i]:R},{_frames[i]}"));
    }
}
