/*
 * Builds WAV files in memory: Encode turns interleaved floats, such as those from Sine, into a
 * whole file, and RawChunk makes single chunks, which a caller can slip in ahead of the data.
 * Encode fills the format body in a stream of its own because a chunk's size comes before its
 * body, then lays out the chunks in order and sets the RIFF size last.
 */
using System.Buffers.Binary;

namespace PadDeck.Tests.Media;

/// <summary>Writes small WAV files in any of the layouts the loader reads, and broken ones.</summary>
internal static class WavFixture
{
    public const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>A sine of <paramref name="hertz"/> at <paramref name="amplitude"/>, the same on every channel.</summary>
    public static float[] Sine(double hertz, int frames, int rate, int channels = 1, float amplitude = 0.5f)
    {
        var s = new float[frames * channels];
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < channels; c++)
                s[f * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hertz * f / rate));
        return s;
    }

    /// <summary>
    /// The tag names the sample format even when extensible is set: the header then opens with
    /// Extensible and the tag moves into the extension. A declaredDataSize changes only the number
    /// in the data header, not the bytes written.
    /// </summary>
    public static byte[] Encode(float[] samples, int channels, int rate, int bits, ushort tag = Pcm,
        bool extensible = false, byte[]? chunkBeforeData = null, long? declaredDataSize = null)
    {
        var data = EncodeSamples(samples, bits, tag);
        var fmt = new MemoryStream();
        var w = new BinaryWriter(fmt);
        w.Write(extensible ? Extensible : tag);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            // Counts the bytes after it: 2 for the bits, 4 for the int, 2 for the tag and 14 from
            // the array make 22.
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 2 ? 3 : 4);
            w.Write(tag);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }

        var file = new MemoryStream();
        var o = new BinaryWriter(file);
        o.Write("RIFF"u8);
        o.Write(0); // patched below
        o.Write("WAVE"u8);
        Chunk(o, "fmt ", fmt.ToArray());
        if (chunkBeforeData != null) file.Write(chunkBeforeData);
        o.Write("data"u8);
        o.Write((uint)(declaredDataSize ?? data.Length));
        o.Write(data);
        if (data.Length % 2 == 1) o.Write((byte)0);
        var bytes = file.ToArray();
        // The RIFF size leaves out the first 8 bytes but includes any pad byte after the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A chunk with its pad byte when the size is odd.</summary>
    public static byte[] RawChunk(string id, byte[] body, uint? declaredSize = null)
    {
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        w.Write(System.Text.Encoding.ASCII.GetBytes(id));
        w.Write(declaredSize ?? (uint)body.Length);
        w.Write(body);
        if (body.Length % 2 == 1) w.Write((byte)0);
        return m.ToArray();
    }

    private static void Chunk(BinaryWriter o, string id, byte[] body) => o.Write(RawChunk(id, body));

    private static byte[] EncodeSamples(float[] samples, int bits, ushort tag)
    {
        var m = new MemoryStream();
        var w = new BinaryWriter(m);
        foreach (var s in samples)
        {
            double v = Math.Clamp(s, -1f, 1f);
            // The wildcard cases look at bits alone, so a Float tag at 16 bits is written as
            // integers.
            switch (tag, bits)
            {
                case (Float, 32): w.Write((float)v); break;
                case (Float, 64): w.Write(v); break;
                case (_, 8): w.Write((byte)Math.Clamp(Math.Round(v * 127 + 128), 0, 255)); break;
                case (_, 16): w.Write((short)Math.Round(v * 32767)); break;
                case (_, 24):
                    // BinaryWriter has no 24-bit write, so three bytes go out lowest first: 0.5
                    // gives 4194304, written as 00 00 40.
                    int i24 = (int)Math.Round(v * 8388607);
                    w.Write((byte)i24); w.Write((byte)(i24 >> 8)); w.Write((byte)(i24 >> 16));
                    break;
                case (_, 32): w.Write((int)Math.Round(v * 2147483647.0)); break;
                default: w.Write(new byte[bits / 8]); break;
            }
        }
        return m.ToArray();
    }
}
