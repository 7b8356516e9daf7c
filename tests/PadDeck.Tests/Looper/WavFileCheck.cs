using System.Buffers.Binary;
using System.Diagnostics;

namespace PadDeck.Tests.Looper;

/// <summary>Reads a recording back: its header fields and samples, and what an independent tool (soxi) says of it.</summary>
internal static class WavFileCheck
{
    /// <summary>What a steady level becomes in a recording: through the recorders' limiter and conversion.</summary>
    public static short Steady(float level)
    {
        var samples = Enumerable.Repeat(level, 64).ToArray();
        var pcm = new short[samples.Length];
        PadDeck.Platform.Audio.Pcm16.Convert(samples, pcm, PadDeck.Platform.Audio.Pcm16.LimiterFor());
        return pcm[^1];
    }

    public sealed record Header(uint RiffSize, short Channels, int Rate, int ByteRate, short BlockAlign, short Bits, uint DataSize);

    public static Header ReadHeader(byte[] file)
    {
        Assert.True(file.Length >= 44, "a recording has a 44-byte header");
        Assert.Equal("RIFF"u8.ToArray(), file[0..4]);
        Assert.Equal("WAVEfmt "u8.ToArray(), file[8..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(20)));
        Assert.Equal("data"u8.ToArray(), file[36..40]);
        return new Header(
            BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(4)),
            BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(28)),
            BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(34)),
            BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40)));
    }

    /// <summary>Header consistent with the file: sizes add up, layout of 16-bit PCM.</summary>
    public static Header AssertValid(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var h = ReadHeader(bytes);
        Assert.Equal(bytes.Length - 44, (long)h.DataSize);
        Assert.Equal(h.DataSize + 36, h.RiffSize);
        Assert.True(h.Channels > 0, "a recording declares at least one channel");
        Assert.Equal(48000, h.Rate);
        Assert.Equal(16, h.Bits);
        Assert.Equal(h.Channels * 2, h.BlockAlign);
        Assert.Equal(h.Channels * 96000, h.ByteRate);
        Assert.Equal(0u, h.DataSize % (uint)h.BlockAlign);
        return h;
    }

    public static short[] Samples(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var s = new short[(bytes.Length - 44) / 2];
        for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i));
        return s;
    }

    /// <summary>soxi's answer for one field (-r rate, -c channels, -s samples per channel), or null when soxi is not installed.</summary>
    public static string? Soxi(string flag, string path)
    {
        try
        {
            var psi = new ProcessStartInfo("soxi", [flag, path]) { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd().Trim();
            string error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, $"soxi rejected {path}: {error}");
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
