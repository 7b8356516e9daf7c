using System.Globalization;
using System.Diagnostics;
using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Media;

/// <summary>The reference every decode is held to: ffmpeg's own decode to 48 kHz stereo float, and how close two signals are.</summary>
internal static class ReferenceDecode
{
    public static float[] Ffmpeg(string path)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-v", "error", "-i", path, "-ac", "2", "-ar", AudioFormat.SampleRate.ToString(CultureInfo.InvariantCulture), "-f", "f32le", "-" })
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg could not decode {path}: {err.Result}");
        var raw = bytes.ToArray();
        var samples = new float[raw.Length / 4];
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    /// <summary>Pearson correlation of the two interleaved signals over their common length.</summary>
    public static double Correlation(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        int n = Math.Min(a.Length, b.Length);
        double sa = 0, sb = 0;
        for (int i = 0; i < n; i++) { sa += a[i]; sb += b[i]; }
        double ma = sa / n, mb = sb / n, cov = 0, va = 0, vb = 0;
        for (int i = 0; i < n; i++)
        {
            double x = a[i] - ma, y = b[i] - mb;
            cov += x * y;
            va += x * x;
            vb += y * y;
        }
        return va == 0 || vb == 0 ? 0 : cov / Math.Sqrt(va * vb);
    }

    /// <summary>One channel of an interleaved stereo signal.</summary>
    public static float[] Side(ReadOnlySpan<float> stereo, int channel)
    {
        var side = new float[stereo.Length / 2];
        for (int f = 0; f < side.Length; f++) side[f] = stereo[2 * f + channel];
        return side;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }
}

/// <summary>A theory skipped, with the package to install, when a tool it needs is not on the PATH.</summary>
public sealed class ToolTheoryAttribute : TheoryAttribute
{
    public ToolTheoryAttribute(params string[] toolsAndPackages)
    {
        for (int i = 0; i + 1 < toolsAndPackages.Length; i += 2)
            if (!RealHost.SystemTools.OnPath(toolsAndPackages[i]))
            {
                Skip = $"{toolsAndPackages[i]} is not installed (Debian package {toolsAndPackages[i + 1]})";
                return;
            }
    }
}
