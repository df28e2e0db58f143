/*
 * Turns the bytes of a PNG into an array of Color32. Decode wraps DecodeCore and turns the
 * exceptions it lists into null. DecodeCore walks the chunks to collect the header, the palette
 * and the compressed data, refuses formats it does not handle, then inflates the data and rebuilds
 * the rows from the top down. Each row goes through Unfilter, which needs the finished row above
 * it, before its bytes become colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Widgets;

/// <summary>
/// Reads the PNG files of optional interface art: 8-bit grey, grey-alpha, RGB, RGBA and palette images, not interlaced.
/// Anything else is refused (null), so unusual art falls back like missing art.
/// </summary>
internal static class PngImage
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Pixels with row 0 at the bottom (texture order), or null when the data is not a PNG we read.</summary>
    public static Color32[]? Decode(byte[] data, out int width, out int height)
    {
        width = height = 0;
        // The sizes may already be set when the result is null, as they are read before the later
        // checks; callers must test the result first.
        try { return DecodeCore(data, out width, out height); }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static Color32[]? DecodeCore(byte[] data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, depth = 0, colorType = 0, interlace = 0;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // A length that does not fit an int throws here, and one that runs past the data
            // throws when the body is sliced; Decode answers null for both.
            int len = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos)));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            // A chunk is 4 bytes of length, 4 of type, the body and a 4-byte checksum, hence 12 +
            // len. Types not named in the switch are passed over.
            pos += 12 + len;
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    depth = body[8]; colorType = body[9]; interlace = body[12];
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                // The compressed stream may be split over several IDAT chunks, so the pieces are
                // joined before inflating.
                case "IDAT": idat.Write(body); break;
                // The break leaves only the switch; moving pos to the end is what stops the loop.
                case "IEND": pos = data.Length; break;
            }
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // The size limit also keeps the arithmetic below within an int: 8192 x 8192 RGBA needs
        // (32768 + 1) * 8192 bytes, about 268 million. Zero channels stands for an unknown colour
        // type.
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192 || depth != 8 || channels == 0 || interlace != 0) return null;
        if (colorType == 3 && palette is null) return null;

        int stride = width * channels;
        // Each row starts with one byte naming its filter. An RGBA picture 10 pixels wide has a
        // stride of 40 and takes 41 bytes per row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new Color32[width * height];
        // Starts as zeros, which is what PNG prescribes above the first row. The two buffers swap
        // after each row, so prev holds the restored bytes and line is overwritten by the next
        // copy.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            Unfilter(filter, line, prev, channels);
            int row = height - 1 - y; // PNG rows run top-down, texture rows bottom-up
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                pixels[row * width + x] = colorType switch
                {
                    0 => new Color32(line[i], line[i], line[i], 255),
                    2 => new Color32(line[i], line[i + 1], line[i + 2], 255),
                    3 => PaletteColor(palette!, paletteAlpha, line[i]),
                    4 => new Color32(line[i], line[i], line[i], line[i + 1]),
                    _ => new Color32(line[i], line[i + 1], line[i + 2], line[i + 3]),
                };
            }
            (prev, line) = (line, prev);
        }
        return pixels;
    }

    private static Color32 PaletteColor(byte[] palette, byte[]? alpha, int index)
    {
        // An index beyond the palette gives a fully transparent pixel instead of an error.
        if (index * 3 + 2 >= palette.Length) return default;
        // The alpha table may be shorter than the palette, and colours past its end are opaque:
        // with 3 entries, index 5 gets 255.
        byte a = alpha is not null && index < alpha.Length ? alpha[index] : (byte)255;
        return new Color32(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    /// <summary>
    /// Restores a row in place. It has to run left to right, because a is the same channel of the
    /// pixel to the left and must already be restored; bpp is the distance between the two in
    /// bytes.
    /// </summary>
    private static void Unfilter(int filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException("Unknown PNG filter."),
            };
            // The cast wraps modulo 256 as the format requires: 250 + 10 gives 4.
            line[i] = (byte)(line[i] + add);
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
