namespace PadDeck.Tests.RealHost;

/// <summary>
/// A raw float32 stereo file that grows while the app plays: SDL's disk driver's output or a
/// capture of the sink's monitor. Its length tells how far the sound has got, so tests pace
/// their clicks by what was played rather than by the wall clock (a loaded machine would bunch
/// them); its onsets tell when a hit was heard. Onsets are found as the file grows, reading
/// only what is new, so polling a long capture stays cheap.
/// </summary>
public sealed class PlayedAudio(string path, float threshold, int quietFrames)
{
    private const int FrameBytes = 8;
    private readonly List<int> _onsets = new();
    private long _scanned;
    private int _quiet = int.MaxValue;          // silence before the file starts: a first sound is an onset

    public string Path { get; } = path;

    /// <summary>Whole frames in the file so far (0 before it exists).</summary>
    public long Frames => File.Exists(Path) ? new FileInfo(Path).Length / FrameBytes : 0;

    /// <summary>Everything played so far, interleaved.</summary>
    public float[] Read() => RawAudio.ReadAvailable(Path);

    /// <summary>
    /// Frames at which channel 0 rises to the threshold after at least the quiet frames below it,
    /// as <see cref="RawAudio.Onsets"/> finds them in the whole file.
    /// </summary>
    public IReadOnlyList<int> Onsets()
    {
        if (!File.Exists(Path)) return _onsets;
        using var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        long frames = f.Length / FrameBytes;
        if (frames <= _scanned) return _onsets;
        var bytes = new byte[(frames - _scanned) * FrameBytes];
        f.Position = _scanned * FrameBytes;
        f.ReadExactly(bytes);
        for (int i = 0; i < bytes.Length; i += FrameBytes)
        {
            float left = MathF.Abs(BitConverter.ToSingle(bytes, i));
            if (left >= threshold)
            {
                if (_quiet >= quietFrames) _onsets.Add((int)(_scanned + i / FrameBytes));
                _quiet = 0;
            }
            else if (_quiet < int.MaxValue) _quiet++;
        }
        _scanned = frames;
        return _onsets;
    }

    /// <summary>Frames below the threshold at the end of what has been played so far.</summary>
    public int TrailingQuiet()
    {
        Onsets();
        return _quiet;
    }

    /// <summary>
    /// Waits until a sound heard at <paramref name="onset"/> has rung out: the file holds at least
    /// <paramref name="frames"/> frames from the onset on and has been quiet for the quiet stretch
    /// since. Judged by what was heard, so a sound that a sound server's dropouts pushed later
    /// is waited for to its real end.
    /// </summary>
    public void WaitForRingOut(RunningApp app, int onset, int frames, string what, double seconds = 60) =>
        app.WaitFor(() => Frames >= onset + frames && TrailingQuiet() >= quietFrames, what, seconds);

    /// <summary>Waits until the file holds <paramref name="frames"/> frames: the device has played that far.</summary>
    public void WaitForFrames(RunningApp app, long frames, string what, double seconds = 60) =>
        app.WaitFor(() => Frames >= frames, what, seconds);

    /// <summary>Makes a hit, then waits until a new onset is heard; returns its frame.</summary>
    public int HitAndWaitForOnset(RunningApp app, Action hit, string what, double seconds = 30)
    {
        int count = Onsets().Count;
        hit();
        app.WaitFor(() => Onsets().Count > count, what, seconds);
        return Onsets()[count];
    }
}
