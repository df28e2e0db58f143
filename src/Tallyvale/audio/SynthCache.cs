using Tallyvale.Engine.Audio;

namespace Tallyvale.Audio;

/// <summary>Synthesised effect clips, made once per context and shared by every sound player.</summary>
internal sealed class SynthCache
{
    private readonly AudioClip?[] clips = new AudioClip?[Enum.GetValues<Sound>().Length];

    public AudioClip Get(Sound s) => clips[(int)s] ??= SoundSynth.Synth(s);
}
