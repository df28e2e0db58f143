/*
 * Checks how clips are built, read, written and loaded from resources. The loading tests first
 * write a file into the test's own data folder with ResourceFile, then ask for it by its path
 * without the extension. The external decoder is static state, so the test that sets it must clear
 * it again.
 */
using Tallyvale.Engine.Audio;

namespace Tallyvale.Engine.Tests.Audio;

public class AudioClipTests : EngineTest
{
    private string ResourceFile(string relative, byte[] bytes)
    {
        // The per-user Resources folder is the first root searched.
        string path = Path.Combine(Context.Options.DataFolder!, "Resources", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void CreateCopiesAndReportsItsShape()
    {
        // Five values in two channels make two whole frames; the odd fifth value is dropped.
        // Writing to src afterwards shows that the clip holds its own copy.
        var src = new[] { 0.1f, 0.2f, 0.3f, 0.4f, 0.5f };
        var clip = AudioClip.Create("c", src, 2, 8000);
        src[0] = 9f;
        Assert.Equal((2, 8000, 2), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f, 0.4f }, clip.Data.ToArray());
        Assert.Equal(2f / 8000f, clip.Length);
    }

    [Fact]
    public void GetAndSetDataStayInsideTheClip()
    {
        var clip = new AudioClip("z", 4, 1, 44100);
        Assert.True(clip.SetData(new[] { 1f, 2f }, 2));
        // Two values at offset 3 would end at 5 in a clip of 4, so the write is refused with false
        // and not an exception.
        Assert.False(clip.SetData(new[] { 1f, 2f }, 3));
        var got = new float[2];
        Assert.True(clip.GetData(got, 2));
        Assert.Equal(new[] { 1f, 2f }, got);
        Assert.False(clip.GetData(got, -1));
    }

    [Theory]
    [InlineData(0, 1, 44100)]
    [InlineData(10, 0, 44100)]
    [InlineData(10, 1, 10)]
    public void RefusesEmptyOrNonsenseShapes(int frames, int channels, int rate) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", frames, channels, rate));

    [Fact]
    public void LoadDecodesAWavResourceOnceAndNamesItAfterTheFile()
    {
        ResourceFile("Tallyvale/Audio/sfx_pop.wav", WavFile.Encode(new[] { 0.5f, 0.25f }, 1, 22050));
        var a = AudioClip.Load("Tallyvale/Audio/sfx_pop");
        Assert.NotNull(a);
        Assert.Equal(("sfx_pop", 2, 22050), (a.Name, a.Samples, a.Frequency));
        // The same instance coming back shows that the second load is served from a cache and not
        // decoded again.
        Assert.Same(a, AudioClip.Load("Tallyvale/Audio/sfx_pop"));
        Assert.Null(AudioClip.Load("Tallyvale/Audio/sfx_missing"));
    }

    [Fact]
    public void UndecodableResourceIsMissingWithOneWarningOrGoesToTheExternalDecoder()
    {
        ResourceFile("Tallyvale/Audio/a.ogg", "OggS-not-really"u8.ToArray());
        // A second file is needed because a is loaded, and fails, before a decoder is set.
        ResourceFile("Tallyvale/Audio/b.ogg", "OggS-not-really"u8.ToArray());
        Assert.Null(AudioClip.Load("Tallyvale/Audio/a"));
        Assert.Null(AudioClip.Load("Tallyvale/Audio/a"));
        Assert.Single(Context.Log.Recent, w => w.Contains("Tallyvale/Audio/a"));

        string? seenExt = null;
        AudioClip.ExternalDecoder = (ext, bytes) => { seenExt = ext; return AudioClip.Create("any", new[] { 0.1f }, 1, 44100); };
        try
        {
            var b = AudioClip.Load("Tallyvale/Audio/b");
            Assert.Equal(".ogg", seenExt);
            // The decoder called its clip "any"; Load replaces that with the file's name.
            Assert.Equal("b", b!.Name);
        }
        finally { AudioClip.ExternalDecoder = null; }
    }
}
