/*
 * Tests PngWriter by encoding small pictures and taking the bytes apart again. Decode walks the
 * chunks, checks each CRC, inflates the joined IDAT data and strips the filter byte from each row.
 * It asserts as it goes, so a malformed file fails inside it.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class PngWriterTests
{
    /// <summary>Reads back a PNG this writer made (unfiltered rows): size and RGBA pixels, checking every CRC.</summary>
    internal static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + len));
            // The CRC covers the type and the data but not the length, hence 4 + len bytes from
            // pos + 4. Crc works on the raw running value, so the starting ones and the final
            // inversion are supplied here.
            Assert.Equal(PngWriter.Crc(0xFFFFFFFFu, png.AsSpan(pos + 4, 4 + len)) ^ 0xFFFFFFFFu, crc);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
            }
            else if (type == "IDAT") idat.Write(body);
            pos += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // A stored row takes w * 4 + 1 bytes, 13 for a width of 3. Its leading filter byte
            // must be 0, or the bytes after it would not be plain pixels.
            Assert.Equal(0, rows[y * (w * 4 + 1)]);
            Array.Copy(rows, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        }
        return (w, h, rgba);
    }

    [Fact]
    public void Pixels_survive_the_round_trip()
    {
        const int w = 3, h = 2;
        // The largest value is 23 * 11 = 253, so no byte wraps and all 24 differ, which exposes
        // swapped channels or rows.
        var rgba = Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 11)).ToArray();

        var (dw, dh, back) = Decode(PngWriter.Encode(w, h, rgba));

        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void The_end_chunk_carries_the_standard_checksum()
    {
        var png = PngWriter.Encode(1, 1, new byte[4]);

        // Every PNG ends in the same twelve bytes: an empty IEND chunk and its CRC AE 42 60 82.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);
    }

    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(2, 2, 15)] // buffer too short for 2×2 RGBA
    public void A_buffer_that_does_not_match_its_size_is_refused(int w, int h, int bytes)
    {
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(w, h, new byte[bytes]));
    }
}
