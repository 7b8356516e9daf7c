/*
 * Pins down a recording's byte format by calling Pcm16 and WavFormat directly, with no file or
 * audio device: how a float becomes a 16-bit sample, and which header fields follow from the
 * channel count and data size.
 */
using System.Buffers.Binary;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Looper;

public class WavFormatTests
{
    [Theory]
    [InlineData(1.5f, 32767)]
    [InlineData(1.0f, 32767)]
    [InlineData(-1.5f, -32767)]
    [InlineData(-1.0f, -32767)]
    [InlineData(0.99999f, 32766)]
    [InlineData(0.5f, 16383)]
    [InlineData(-0.5f, -16383)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32767)]
    public void Sample_conversion_limits_scales_and_truncates(float sample, short expected)
    {
        // The scale is 32767 and the fraction is cut toward zero: 0.5 gives 16383.5 and so 16383,
        // 0.99999 gives 32766.67 and so 32766. NaN becomes silence.
        Assert.Equal(expected, Pcm16.FromFloat(sample));
    }

    [Fact]
    public void Conversion_never_yields_the_most_negative_value()
    {
        // Runs slightly past full scale on both sides, so the limited ends are covered too.
        for (float s = -1.01f; s <= 1.01f; s += 0.0001f)
            Assert.NotEqual(short.MinValue, Pcm16.FromFloat(s));
    }

    [Theory]
    [InlineData(2, 192000u, 192036u, 192000, 4)]
    [InlineData(1, 96000u, 96036u, 96000, 2)]
    [InlineData(2, 0u, 36u, 192000, 4)]
    public void Header_fields_for_channel_count_and_data_size(int channels, uint dataBytes, uint riffSize, int byteRate, short blockAlign)
    {
        // At 48000 frames a second and two bytes per sample, two channels give a block of 4 and
        // 48000 * 4 = 192000 bytes a second. The RIFF size is the data size plus 36, even with no
        // data.
        var h = new byte[WavFormat.HeaderSize];
        WavFormat.WriteHeader(h, channels, dataBytes);

        Assert.Equal("RIFF"u8.ToArray(), h[0..4]);
        Assert.Equal(riffSize, BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(4)));
        Assert.Equal("WAVE"u8.ToArray(), h[8..12]);
        Assert.Equal("fmt "u8.ToArray(), h[12..16]);
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(20)));
        Assert.Equal(channels, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(22)));
        Assert.Equal(48000, BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(24)));
        Assert.Equal(byteRate, BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(28)));
        Assert.Equal(blockAlign, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(h.AsSpan(34)));
        Assert.Equal("data"u8.ToArray(), h[36..40]);
        Assert.Equal(dataBytes, BinaryPrimitives.ReadUInt32LittleEndian(h.AsSpan(40)));
    }
}
