/*
 * Encodes small PNG files in memory, so that art tests can make pictures without shipping any.
 * Rgba asks a callback for each pixel, compresses the rows and wraps them in chunks, each closed
 * by a checksum from Crc and Step. NinePatch builds on Rgba and adds a one-pixel frame of marks
 * around a white picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tallyvale.Tests.UI;

/// <summary>Writes small RGBA PNG files for art tests; rows are given top row first, as a picture is seen.</summary>
public static class TestPng
{
    public static byte[] Rgba(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each PNG row starts with a filter byte; 0 means the row is stored unfiltered.
            raw.WriteByte(0);
            for (int x = 0; x < w; x++)
            {
                var p = pixel(x, y);
                raw.Write([p.R, p.G, p.B, p.A]);
            }
        }
        var packed = new MemoryStream();
        // Closing the compressor writes its last block and checksum, so packed is complete only
        // after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        // 8 bits per channel, colour type 6 (RGBA). The remaining three bytes stay zero: standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A nine-patch: a w × h white picture in a frame whose black marks leave the given borders fixed.</summary>
    public static byte[] NinePatch(int w, int h, int left, int bottom, int right, int top) =>
        Rgba(w + 2, h + 2, (x, y) =>
        {
            // The picture covers x = 1 to w. With w = 10, left = 3 and right = 2 the marks run
            // from 4 to 8, the five columns that may stretch.
            bool frameTop = y == 0 && x >= 1 + left && x <= w - right;
            bool frameLeft = x == 0 && y >= 1 + top && y <= h - bottom;
            if (frameTop || frameLeft) return (0, 0, 0, 255);
            if (x == 0 || y == 0 || x == w + 1 || y == h + 1) return (0, 0, 0, 0);
            return (255, 255, 255, 255);
        });

    /// <summary>
    /// The length counts the body alone, while the checksum covers the type and the body.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head.AsSpan(4), body));
        s.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in body) c = Step(c, b);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Feeds one byte into the standard reflected CRC-32, one bit at a time. Crc supplies the
    /// inverted start value and the final inversion.
    /// </summary>
    private static uint Step(uint c, byte b)
    {
        c ^= b;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }
}
