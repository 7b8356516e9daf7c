namespace PadDeck.Platform.Audio;

/// <summary>
/// The mixer's output as rendered, kept for a latency measurement: a report finds each hit's
/// first sample in it and checks that it sits where the placement promised. Preallocated:
/// recording allocates nothing and never blocks; once full it stops. Written by the audio
/// thread, read after <see cref="Frames"/>.
/// </summary>
public sealed class OutputLog
{
    private readonly float[] _samples;
    private long _frames;
    private long _firstFrame = -1;

    public OutputLog(int capacityFrames) => _samples = new float[(long)capacityFrames * AudioFormat.Channels];

    /// <summary>Frames recorded so far.</summary>
    public long Frames => Volatile.Read(ref _frames);

    /// <summary>The mixer frame of the first frame recorded (-1 before any).</summary>
    public long FirstFrame => Volatile.Read(ref _firstFrame);

    /// <summary>Audio thread: appends a stereo block that starts at mixer frame <paramref name="startFrame"/>.</summary>
    internal void Write(float[] block, int frames, long startFrame)
    {
        if (_firstFrame < 0) Volatile.Write(ref _firstFrame, startFrame);
        long at = _frames * AudioFormat.Channels;
        int n = (int)Math.Min(frames * AudioFormat.Channels, _samples.Length - at);
        if (n <= 0) return;
        Array.Copy(block, 0, _samples, at, n);
        Volatile.Write(ref _frames, _frames + n / AudioFormat.Channels);
    }

    /// <summary>Writes what was recorded as raw float32 stereo, little-endian.</summary>
    public void WriteRaw(string path)
    {
        long n = Frames * AudioFormat.Channels;
        using var file = File.Create(path);
        file.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_samples.AsSpan(0, (int)n)));
    }
}
