namespace PadDeck.Platform.Media;

/// <summary>
/// What a file is, as the player would call it ("a FLAC file", "an MP4/M4A file"), told from its
/// first bytes or from the format the decoder found. Used in every error text, so a refusal
/// names the file's kind even when nothing of it could be decoded.
/// </summary>
internal sealed record AudioKind(string Name, bool Playable)
{
    public static readonly AudioKind Wav = new("WAV", true);
    public static readonly AudioKind Rf64 = new("RF64", true);
    public static readonly AudioKind W64 = new("W64", true);
    public static readonly AudioKind Aiff = new("AIFF", true);
    public static readonly AudioKind Caf = new("CAF", true);
    public static readonly AudioKind Flac = new("FLAC", true);
    public static readonly AudioKind Vorbis = new("Ogg Vorbis", true);
    public static readonly AudioKind Opus = new("Opus", true);
    public static readonly AudioKind Ogg = new("Ogg", true);
    public static readonly AudioKind Mp3 = new("MP3", true);
    public static readonly AudioKind Unknown = new("", false);

    public const string KnownFormats = "WAV, AIFF, CAF, FLAC, Ogg Vorbis, Opus and MP3";

    /// <summary>"a FLAC file", "an MP3 file", "a ZIP archive".</summary>
    public string Described
    {
        get
        {
            string noun = Name.EndsWith("archive", StringComparison.Ordinal) || Name.EndsWith("image", StringComparison.Ordinal)
                || Name.EndsWith("document", StringComparison.Ordinal) ? Name : Name + " file";
            return (StartsWithVowelSound(Name) ? "an " : "a ") + noun;
        }
    }

    private static bool StartsWithVowelSound(string name) =>
        name.Length > 0 && ("AEIOU".Contains(name[0]) || name.StartsWith("MP", StringComparison.Ordinal)
            || name.StartsWith("MIDI", StringComparison.Ordinal) || name.StartsWith("RF", StringComparison.Ordinal)
            || name.StartsWith("FLAC", StringComparison.Ordinal));

    /// <summary>
    /// A reason worded about "it" made to name the kind: "it is longer than 10 minutes" becomes
    /// "this FLAC file is longer than 10 minutes". Reasons that already name a kind are kept.
    /// </summary>
    public string Subject(string reason)
    {
        if (this == Unknown || !Playable || reason.StartsWith("it is a", StringComparison.Ordinal)) return reason;
        if (reason.StartsWith("it ", StringComparison.Ordinal)) return $"this {Name} file {reason[3..]}";
        if (reason.StartsWith("its ", StringComparison.Ordinal)) return $"this {Name} file's {reason[4..]}";
        if (reason.StartsWith("the file ", StringComparison.Ordinal)) return $"this {Name} file {reason[9..]}";
        return $"{Described}: {reason}";
    }

    /// <summary>The kind from the first bytes of the file; <see cref="Unknown"/> when they say nothing we know.</summary>
    public static AudioKind Sniff(ReadOnlySpan<byte> h)
    {
        if (h.Length < 4) return Unknown;
        if (h.Length >= 12 && h[..4].SequenceEqual("RIFF"u8) && h.Slice(8, 4).SequenceEqual("WAVE"u8)) return Wav;
        if (h[..4].SequenceEqual("RF64"u8) || h[..4].SequenceEqual("BW64"u8)) return Rf64;
        if (h.Length >= 16 && h[..4].SequenceEqual("riff"u8)) return W64;
        if (h.Length >= 12 && h[..4].SequenceEqual("FORM"u8) && (h.Slice(8, 4).SequenceEqual("AIFF"u8) || h.Slice(8, 4).SequenceEqual("AIFC"u8))) return Aiff;
        if (h[..4].SequenceEqual("caff"u8)) return Caf;
        if (h[..4].SequenceEqual("fLaC"u8)) return Flac;
        if (h[..4].SequenceEqual("OggS"u8))
        {
            if (h.IndexOf("OpusHead"u8) >= 0) return Opus;
            if (h.IndexOf("\u0001vorbis"u8) >= 0) return Vorbis;
            return Ogg;
        }
        if (h[..3].SequenceEqual("ID3"u8) || Mp3Decoder.Sniff(h)) return Mp3;
        return Foreign(h);
    }

    /// <summary>The kind from the format libsndfile found; more certain than the first bytes.</summary>
    public static AudioKind FromFormat(int format) => (format & LibSndFile.TypeMask) switch
    {
        LibSndFile.Wav or LibSndFile.WavEx => Wav,
        LibSndFile.Rf64 => Rf64,
        LibSndFile.W64 => W64,
        LibSndFile.Aiff => Aiff,
        LibSndFile.Caf => Caf,
        LibSndFile.Flac => Flac,
        LibSndFile.Mpeg => Mp3,
        LibSndFile.Ogg => (format & LibSndFile.SubMask) switch
        {
            LibSndFile.Vorbis => Vorbis,
            LibSndFile.Opus => Opus,
            _ => Ogg,
        },
        _ => new AudioKind("audio", true),
    };

    /// <summary>Files players have that are not audio we play: named, so the refusal says what they are.</summary>
    private static AudioKind Foreign(ReadOnlySpan<byte> h)
    {
        if (h.Length >= 8 && h.Slice(4, 4).SequenceEqual("ftyp"u8)) return new("MP4/M4A", false);
        if (h[..4].SequenceEqual("MThd"u8)) return new("MIDI", false);
        if (h[..4].SequenceEqual((ReadOnlySpan<byte>)[0x1A, 0x45, 0xDF, 0xA3])) return new("Matroska/WebM", false);
        if (h[..4].SequenceEqual((ReadOnlySpan<byte>)[0x30, 0x26, 0xB2, 0x75])) return new("WMA", false);
        if (h[..4].SequenceEqual("wvpk"u8)) return new("WavPack", false);
        if (h[..4].SequenceEqual("MAC "u8)) return new("Monkey's Audio", false);
        if (h[..4].SequenceEqual("#!AM"u8)) return new("AMR", false);
        if (h[0] == 0xFF && (h[1] & 0xF6) == 0xF0) return new("AAC", false);
        if (h[..4].SequenceEqual("PK\u0003\u0004"u8)) return new("ZIP archive", false);
        if (h[..4].SequenceEqual("%PDF"u8)) return new("PDF document", false);
        if (h[..4].SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47])) return new("PNG image", false);
        if (h[0] == 0xFF && h[1] == 0xD8 && h[2] == 0xFF) return new("JPEG image", false);
        return Unknown;
    }
}
