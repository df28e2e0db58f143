using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.Engine.Audio;

namespace Tallyvale.Tests.Audio;

/// <summary>A fresh engine context per test, with helpers to place audio resources before the sound player is made.</summary>
public abstract class SfxTestBase : IDisposable
{
    protected SfxTestBase() { Host = new HeadlessHost(); }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;

    /// <summary>Writes a WAV resource under "Tallyvale/Audio/" of the given seconds of a constant level.</summary>
    protected void AudioResource(string name, float seconds = 0.2f, float level = 0.1f)
    {
        string path = Path.Combine(Context.Options.DataFolder!, "Resources", "Tallyvale", "Audio", name + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var data = new float[(int)MathF.Round(seconds * 44100)];
        Array.Fill(data, level);
        File.WriteAllBytes(path, WavFile.Encode(data, 1, 44100));
    }

    /// <summary>A sound player on its own object; with manual ticking its frame update is switched off.</summary>
    protected Sfx NewSfx(bool manual = true)
    {
        var sfx = new SceneObject("GameManager").AddComponent<Sfx>();
        if (manual) sfx.Enabled = false;
        return sfx;
    }

    protected static int Playing(Sfx sfx) => sfx.voices.Count(v => v.IsPlaying);

    public virtual void Dispose()
    {
        string? folder = Context.Options.DataFolder;
        Host.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        GC.SuppressFinalize(this);
    }
}
