namespace PadDeck.Platform.Media;

/// <summary>
/// What one file may cost. A decode is held to the size of the file, the audio the file can
/// really hold for its format, a length and a time budget; crossing any of them ends it with
/// a reason, so no file can take the machine's memory or a core.
/// </summary>
public sealed record DecodeLimits(long MaxFileBytes, double MaxSeconds, TimeSpan TimeBudget)
{
    /// <summary>Largest pad-sample file: the same bound at import and at restore.</summary>
    public const long PadSampleFileBytes = 512L << 20;

    /// <summary>Pad samples live in memory whole.</summary>
    public static readonly DecodeLimits PadSample = new(PadSampleFileBytes, 10 * 60, TimeSpan.FromSeconds(30));

    /// <summary>Music is streamed as it plays, so only the file's own sense bounds it.</summary>
    public static readonly DecodeLimits Music = new(16L << 30, 12 * 3600, TimeSpan.FromSeconds(20));

    public const int MinSampleRate = 1_000;
    public const int MaxSampleRate = 768_000;
    public const int MaxChannels = 64;

    /// <summary>Most frames at the file's rate this bound allows.</summary>
    public long MaxFrames(int sampleRate) => (long)(MaxSeconds * sampleRate);

    /// <summary>"10 minutes", "24 hours".</summary>
    public string LengthText => MaxSeconds >= 3600 && MaxSeconds % 3600 == 0 ? $"{MaxSeconds / 3600:0} hours" : $"{MaxSeconds / 60:0} minutes";

    /// <summary>
    /// Most frames a file of <paramref name="fileBytes"/> can hold for its encoding. PCM is exact;
    /// the compressed formats get their densest case (silence in the longest blocks) with room
    /// to spare, so only a header that lies about its length crosses it.
    /// </summary>
    public static long FramesTheFileCanHold(long fileBytes, int channels, int format)
    {
        int major = format & LibSndFile.TypeMask, sub = format & LibSndFile.SubMask;
        double bytesPerFrame = sub switch
        {
            0x0001 or 0x0005 or 0x0010 or 0x0011 => 1, // 8-bit, u-law, a-law
            0x0002 => 2,
            0x0003 => 3,
            0x0004 or 0x0006 => 4,
            0x0007 => 8,
            0x0012 or 0x0013 or 0x0021 => 0.25, // 4-bit ADPCM with headroom for block headers
            _ => 0,
        } * channels;
        if (major is not (LibSndFile.Flac or LibSndFile.Ogg or LibSndFile.Mpeg) && bytesPerFrame > 0)
            return (long)(fileBytes / bytesPerFrame) + 1;
        double framesPerByte = major == LibSndFile.Mpeg ? 32 : 4096;
        return (long)((fileBytes + 4096) * framesPerByte);
    }
}
