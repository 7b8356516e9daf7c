using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using PadDeck.Platform.Media;

namespace PadDeck.Bench;

/// <summary>
/// Loading a 30-second 44.1 kHz stereo MP3 and Ogg Vorbis file into a clip (decode, stereo, resample
/// to 48 kHz): 30 s divided by the mean gives the speed against real time. The files are made
/// with lame and oggenc; without them the benchmark says so and measures nothing.
/// </summary>
[MemoryDiagnoser]
public class DecodeBenchmarks
{
    public const double Seconds = 30;
    private string _dir = "";
    private string? _mp3, _ogg;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("paddeck-bench-").FullName;
        var wav = Path.Combine(_dir, "music.wav");
        File.WriteAllBytes(wav, MusicWav());
        _mp3 = Encode("lame", ["--quiet", "-b", "192", wav, Path.Combine(_dir, "music.mp3")], Path.Combine(_dir, "music.mp3"));
        _ogg = Encode("oggenc", ["-Q", "-q", "5", "-o", Path.Combine(_dir, "music.ogg"), wav], Path.Combine(_dir, "music.ogg"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Benchmark]
    public int Mp3() => _mp3 == null ? 0 : AudioFileLoader.Decode("file://" + _mp3, AudioTypeHint.Mpeg, DecodeLimits.PadSample).Frames;

    [Benchmark]
    public int OggVorbis() => _ogg == null ? 0 : AudioFileLoader.Decode("file://" + _ogg, AudioTypeHint.Unknown, DecodeLimits.PadSample).Frames;

    private static string? Encode(string tool, string[] args, string output)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0 && File.Exists(output)) return output;
        }
        catch (System.ComponentModel.Win32Exception) { }
        Console.WriteLine($"// {tool} is not installed: its decode benchmark measures nothing (Debian package {(tool == "lame" ? "lame" : "vorbis-tools")})");
        return null;
    }

    /// <summary>A few detuned tones with a beat and some noise: something an encoder has to work at.</summary>
    private static byte[] MusicWav()
    {
        const int rate = 44100;
        int frames = (int)(Seconds * rate);
        var random = new Random(3);
        var data = new byte[frames * 4];
        for (int f = 0; f < frames; f++)
        {
            double t = (double)f / rate;
            double beat = Math.Exp(-8 * (t % 0.5));
            double s = 0.2 * Math.Sin(2 * Math.PI * 220 * t) + 0.15 * Math.Sin(2 * Math.PI * 331 * t)
                + 0.1 * Math.Sin(2 * Math.PI * 1760 * t) + 0.3 * beat * (random.NextDouble() - 0.5);
            short l = (short)(s * 30000), r = (short)(s * 0.9 * 30000);
            BitConverter.TryWriteBytes(data.AsSpan(f * 4), l);
            BitConverter.TryWriteBytes(data.AsSpan(f * 4 + 2), r);
        }
        var header = new MemoryStream();
        var w = new BinaryWriter(header);
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(data.Length);
        w.Write(data);
        return header.ToArray();
    }
}
