using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Media;

namespace PadDeck.Bench;

/// <summary>
/// Loading a 30-second 44.1 kHz stereo file into a clip (decode, stereo, resample to 48 kHz), per
/// format, through libsndfile and, where one exists, through the managed decoder it replaced:
/// 30 s divided by the mean gives the speed against real time. The files are made with sox,
/// flac, oggenc, opusenc and lame; a missing tool is named and its benchmark measures nothing.
/// </summary>
[MemoryDiagnoser]
public class DecodeBenchmarks
{
    public const double Seconds = 30;
    private string _dir = "";
    private readonly Dictionary<string, string?> _files = new();
    private readonly Dictionary<string, byte[]> _bytes = new();

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("paddeck-bench-").FullName;
        var wav = Path.Combine(_dir, "music.wav");
        File.WriteAllBytes(wav, BenchAudio.MusicWav(Seconds));
        _files["wav"] = wav;
        _files["aiff"] = Encode("sox", [wav, "{out}"], "music.aiff");
        _files["flac"] = Encode("flac", ["-s", "-o", "{out}", wav], "music.flac");
        _files["ogg"] = Encode("oggenc", ["-Q", "-q", "5", "-o", "{out}", wav], "music.ogg");
        _files["opus"] = Encode("opusenc", ["--quiet", "--bitrate", "128", wav, "{out}"], "music.opus");
        _files["mp3"] = Encode("lame", ["--quiet", "-b", "192", wav, "{out}"], "music.mp3");
        foreach (var (k, v) in _files) if (v != null) _bytes[k] = File.ReadAllBytes(v);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private int SndFile(string kind) =>
        _files[kind] is { } path ? AudioFileLoader.Decode("file://" + path, AudioTypeHint.Unknown, DecodeLimits.PadSample).Frames : 0;

    private int Managed(string kind) =>
        _bytes.TryGetValue(kind, out var bytes) ? ManagedDecoders.Decode(bytes, AudioKind.Sniff(bytes), AudioTypeHint.Unknown, DecodeLimits.PadSample, out _).Build(kind).Frames : 0;

    [Benchmark] public int Wav_libsndfile() => SndFile("wav");
    [Benchmark] public int Wav_managed() => Managed("wav");
    [Benchmark] public int Aiff_libsndfile() => SndFile("aiff");
    [Benchmark] public int Flac_libsndfile() => SndFile("flac");
    [Benchmark] public int OggVorbis_libsndfile() => SndFile("ogg");
    [Benchmark] public int OggVorbis_managed() => Managed("ogg");
    [Benchmark] public int Opus_libsndfile() => SndFile("opus");
    [Benchmark] public int Mp3_libsndfile() => SndFile("mp3");
    [Benchmark] public int Mp3_managed() => Managed("mp3");

    private string? Encode(string tool, string[] args, string name)
    {
        string output = Path.Combine(_dir, name);
        return BenchAudio.Run(tool, args.Select(a => a.Replace("{out}", output)).ToArray()) && File.Exists(output) ? output : null;
    }
}
