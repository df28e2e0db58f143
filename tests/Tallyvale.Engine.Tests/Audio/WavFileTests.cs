/*
 * Checks WavFile on byte arrays put together in memory, with no files on disk. Build writes a
 * small RIFF/WAVE image from the header values it is given, and most tests pass that image to
 * Decode, then compare the floats or expect null. The two encoder tests send the output of Encode
 * and EncodePcm16 back through Decode, so they rely on the decoder being right.
 */
using System.Buffers.Binary;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Engine.Tests.Audio;

public class WavFileTests
{
    /// <summary>A minimal WAV file of the given format with raw sample bytes, plus an odd-sized chunk before the data.</summary>
    internal static byte[] Build(int format, int channels, int rate, int bits, byte[] samples, bool extensible = false, bool oddChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size goes in as 0 and is patched at the end, because the total length is known
        // only when the last chunk is written.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format)); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((short)(channels * bits / 8)); w.Write((short)bits);
        // Format tag 0xFFFE moves the real format code into the first two bytes of the sub-format
        // field. The 22 extra bytes are 2 + 4 + 2 + 14; with the 16 basic bytes and the 2-byte
        // size field they make the 40 declared above.
        if (extensible) { w.Write((short)22); w.Write((short)bits); w.Write(3); w.Write((short)format); w.Write(new byte[14]); }
        // The chunk declares 3 bytes but takes up 4, since RIFF pads odd chunks to an even length.
        // A reader that skips only 3 would look for the data chunk one byte early.
        if (oddChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); }
        w.Write("data"u8); w.Write(samples.Length); w.Write(samples);
        w.Flush();
        var b = ms.ToArray();
        // The size field does not count the 8 bytes of the RIFF tag and the field itself.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        return b;
    }

    [Fact]
    public void FloatEncodingRoundTripsExactlyAndKeepsValuesAboveOne()
    {
        float[] s = { 0f, 0.5f, -0.25f, 1.5f, -1f, 0.125f };
        var clip = WavFile.Decode(WavFile.Encode(s, 2, 22050), "x");
        Assert.NotNull(clip);
        // Samples counts frames, not floats: 6 values over 2 channels give 3.
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(s, clip.Data.ToArray());
    }

    /// <summary>
    /// Signed samples are divided by 2^(bits - 1): the 16-bit bytes 0, 0x40 are 16384, and 16384 /
    /// 32768 = 0.5. 8-bit samples are unsigned around 128, so 255 gives 127 / 128.
    /// </summary>
    public static TheoryData<int, int, byte[], float[], bool, bool> Formats => new()
    {
        { 1, 8, new byte[] { 128, 255, 0 }, new[] { 0f, 127 / 128f, -1f }, false, false },
        { 1, 16, new byte[] { 0, 0x40, 0, 0x80, 0xFF, 0x7F }, new[] { 0.5f, -1f, 32767 / 32768f }, false, true },
        { 1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f }, false, false },
        { 1, 32, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f }, true, false },
        { 3, 32, BitConverter.GetBytes(0.75f).Concat(BitConverter.GetBytes(-0.5f)).ToArray(), new[] { 0.75f, -0.5f }, true, true },
        { 3, 64, BitConverter.GetBytes(0.25).ToArray(), new[] { 0.25f }, false, false },
    };

    [Theory, MemberData(nameof(Formats))]
    public void DecodesPcmAndFloatFormats(int format, int bits, byte[] raw, float[] expected, bool extensible, bool oddChunk)
    {
        var clip = WavFile.Decode(Build(format, 1, 44100, bits, raw, extensible, oddChunk), "t");
        Assert.NotNull(clip);
        Assert.Equal(expected, clip.Data.ToArray());
    }

    [Fact]
    public void TruncatedDataChunkKeepsTheWholeFramesPresent()
    {
        var b = Build(1, 2, 44100, 16, new byte[] { 0, 0x40, 0, 0xC0, 0, 0x20, 0, 0 });
        // The header still declares 8 data bytes but 5 remain: one whole 4-byte stereo frame and
        // one stray byte, which must be dropped.
        var cut = b.AsSpan(0, b.Length - 3).ToArray(); // the last frame is incomplete
        var clip = WavFile.Decode(cut, "t");
        Assert.NotNull(clip);
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Data.ToArray());
    }

    public static TheoryData<byte[]> Unreadable => new()
    {
        Array.Empty<byte>(),
        "OggS\0\0\0\0\0\0\0\0\0\0\0\0"u8.ToArray(),
        Build(1, 1, 44100, 12, new byte[] { 1, 2, 3 }),      // odd bit depth
        Build(2, 1, 44100, 16, new byte[] { 1, 2 }),         // ADPCM
        Build(1, 1, 44100, 16, Array.Empty<byte>()),         // no frames
        Build(1, 0, 44100, 16, new byte[] { 1, 2 }),         // no channels
        "RIFF\x10\0\0\0WAVEdata\x02\0\0\0\x01\x02"u8.ToArray(), // data before any format
    };

    [Theory, MemberData(nameof(Unreadable))]
    public void RejectsWhatItCannotRead(byte[] bytes) => Assert.Null(WavFile.Decode(bytes, "bad"));

    [Fact]
    public void Pcm16EncodingClampsToFullScale()
    {
        var clip = WavFile.Decode(WavFile.EncodePcm16(new[] { 2f, -2f, 0.5f }, 1, 8000), "p")!;
        Assert.Equal(32767 / 32768f, clip.Data[0]);
        // The negative side stops at -32767, one step short of the lowest 16-bit value, so both
        // limits have the same size.
        Assert.Equal(-32767 / 32768f, clip.Data[1]);
        // Three decimals are enough here, as rounding to 16 bits may shift the value by about 1 /
        // 32768.
        Assert.Equal(0.5f, clip.Data[2], 3);
    }
}
