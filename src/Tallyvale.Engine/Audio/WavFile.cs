/*
 * Converts between WAV bytes and interleaved float samples, entirely in memory except for Write,
 * which saves Encode's result to disk. Decode walks the chunks, keeps the format fields in locals
 * until the data chunk turns up, then hands that slice to Samples, which checks the format and
 * scales every sample to float. Encode and EncodePcm16 each fill a fixed-size header at hard-coded
 * offsets and put the samples right after it. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Tallyvale.Engine.Audio;

/// <summary>RIFF/WAVE reading (8/16/24/32-bit PCM, 32/64-bit float, extensible) and writing (32-bit float).</summary>
public static class WavFile
{
    private const int FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>The clip in a WAV file's bytes; null when they are not a WAV this reader understands.</summary>
    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE")) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // A declared size larger than what is left is cut to the remaining bytes, so the
            // slices below stay inside the input.
            long available = Math.Min(size, (long)bytes.Length - body);
            if (Tag(bytes, pos, "fmt ") && available >= 16)
            {
                var f = bytes.Slice(body, (int)available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // An extensible header holds the real format code in the first two bytes of its
                // subformat field, at offset 24. A chunk too short for that keeps the extensible
                // code, which Samples rejects.
                if (format == FormatExtensible && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (Tag(bytes, pos, "data"))
            {
                // Streamed files may carry a bogus size: take what is there.
                if (!haveFormat) return null;
                return Samples(bytes.Slice(body, (int)available), name, format, channels, rate, bits);
            }
            // Chunks are padded to an even length, so a size of 5 advances 6 bytes. The sum is a
            // long because size can be near the uint maximum; once next is known to be within the
            // input, the cast to int cannot overflow.
            long next = body + (long)size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        return null;
    }

    private static AudioClip? Samples(ReadOnlySpan<byte> d, string name, int format, int channels, int rate, int bits)
    {
        if (channels is < 1 or > 8 || rate is < 1000 or > 384000) return null;
        int width = bits / 8;
        // This check also guards the division below: accepted depths give a width of 1 to 8 bytes,
        // never 0.
        bool ok = format == FormatPcm ? bits is 8 or 16 or 24 or 32 : format == FormatFloat && bits is 32 or 64;
        if (!ok) return null;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo make 10 / 4 =
        // 2 frames, and the last 2 bytes are ignored.
        int frames = d.Length / (width * channels);
        if (frames < 1) return null;
        var outData = new float[frames * channels];
        for (int i = 0; i < outData.Length; i++)
        {
            var s = d.Slice(i * width, width);
            // Integer samples are divided by half their range, giving -1 up to just below 1. 8-bit
            // data is unsigned, so 128 is silence. For 24 bits, shifting left then right by 8
            // copies the sign bit down: bytes 00 00 80 become -8388608, which is -1.
            outData[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | s[1] << 8 | s[2] << 16) << 8 >> 8) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
            // Float files can hold NaN or infinity, and a large double overflows to infinity in
            // the cast; these become silence.
            if (!float.IsFinite(outData[i])) outData[i] = 0f;
        }
        return AudioClip.Wrap(name, outData, channels, rate);
    }

    /// <summary>Interleaved float samples as a 32-bit float WAV file (values above 1 are kept, so clipping stays visible).</summary>
    public static byte[] Encode(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        // Non-PCM data wants the 18-byte format chunk and a fact chunk with the frame count.
        const int header = 58;
        // Rounds down to whole frames, so surplus samples at the end are not written. A channel
        // count of 0 throws here.
        int frames = interleaved.Length / channels;
        int dataBytes = frames * channels * 4;
        var b = new byte[header + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, hence minus 8: two stereo frames
        // are 16 data bytes, so 66 is stored in a 74-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], header - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 18);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], FormatFloat);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 4);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 4));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 32);
        // Length of the format extension: none follows, but the field itself makes the chunk 18
        // bytes rather than 16.
        BinaryPrimitives.WriteInt16LittleEndian(s[36..], 0);
        "fact"u8.CopyTo(s[38..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[42..], 4);
        BinaryPrimitives.WriteInt32LittleEndian(s[46..], frames);
        "data"u8.CopyTo(s[50..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[54..], dataBytes);
        for (int i = 0; i < dataBytes / 4; i++) BinaryPrimitives.WriteSingleLittleEndian(s[(header + i * 4)..], interleaved[i]);
        return b;
    }

    /// <summary>Interleaved samples as 16-bit PCM WAV bytes, clamped to -1..1 (for tools and players without float support).</summary>
    public static byte[] EncodePcm16(ReadOnlySpan<float> interleaved, int channels, int rate)
    {
        // Evaluated left to right, so the division trims to whole frames first: 5 stereo samples
        // give 5 / 2 * 2 * 2 = 8 bytes.
        int dataBytes = interleaved.Length / channels * channels * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < dataBytes / 2; i++)
        {
            float v = Math.Clamp(interleaved[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short, where 32768 would not fit. Decode divides
            // by 32768, so a full-scale sample comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return b;
    }

    /// <summary>Writes a clip as a 32-bit float WAV file.</summary>
    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip.Data, clip.Channels, clip.Frequency));

    /// <summary>
    /// Expects a tag of four characters; returns false when fewer than four bytes remain at the
    /// position.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
