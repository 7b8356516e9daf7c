using System.Diagnostics;

namespace PadDeck.Bench;

/// <summary>Audio files for the decode and streaming benchmarks: a music-like WAV, and the encoders that turn it into the other formats.</summary>
internal static class BenchAudio
{
    /// <summary>Runs an encoder; false (and a note on the console) when it is not installed or fails.</summary>
    public static bool Run(string tool, string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0) return true;
            Console.WriteLine($"// {tool} failed: {err.Result}");
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine($"// {tool} is not installed: its benchmark measures nothing");
        }
        return false;
    }

    /// <summary>A few detuned tones with a beat and some noise: something an encoder has to work at. 44.1 kHz stereo 16-bit.</summary>
    public static byte[] MusicWav(double seconds)
    {
        const int rate = 44100;
        int frames = (int)(seconds * rate);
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
