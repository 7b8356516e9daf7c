namespace PadDeck.Platform.Media;

/// <summary>
/// The decoders in managed code, kept for systems whose libsndfile is missing or too old for a
/// format. They get the same bounds: the size checked at open, the budget per chunk, and the
/// loader's watchdog around them.
/// </summary>
internal static class ManagedDecoders
{
    public static ClipAssembler Decode(AudioFile file, AudioTypeHint hint, DecodeLimits limits, out string decoder) =>
        Decode(file.Kind is { } kind && Handles(kind, hint) ? file.ReadAllBytes() : [], file.Kind, hint, limits, out decoder);

    private static bool Handles(AudioKind kind, AudioTypeHint hint) =>
        kind == AudioKind.Wav || kind == AudioKind.Vorbis || kind == AudioKind.Mp3 || (kind == AudioKind.Unknown && hint == AudioTypeHint.Mpeg);

    /// <summary>Decodes bytes of a known kind; the benchmarks call it to compare with libsndfile.</summary>
    public static ClipAssembler Decode(byte[] bytes, AudioKind kind, AudioTypeHint hint, DecodeLimits limits, out string decoder)
    {
        var budget = new DecodeBudget(limits);
        try
        {
            if (kind == AudioKind.Wav) { decoder = "WAV"; return WavDecoder.Decode(bytes, budget); }
            if (kind == AudioKind.Vorbis) { decoder = "NVorbis"; return VorbisDecoder.Decode(bytes, budget); }
            if (kind == AudioKind.Mp3 || (kind == AudioKind.Unknown && hint == AudioTypeHint.Mpeg))
            {
                decoder = "NLayer";
                return Mp3Decoder.Decode(bytes, budget);
            }
        }
        catch (AudioLoadException e)
        {
            throw new AudioLoadException(kind.Subject(e.Message));
        }
        if (kind == AudioKind.Unknown)
            throw new AudioLoadException($"it is not an audio file we know; {AudioKind.KnownFormats} files can be played");
        throw new AudioLoadException($"it is {kind.Described}, which this system cannot decode without libsndfile (install libsndfile1)");
    }
}
