using Tallyvale.Audio;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Core;

/// <summary>
/// What the parts of a run show and play when something happens: sounds, the camera's shake, effects, and the
/// calls to the screens. The scene's players are handed over once they exist; until then a cue does nothing.
/// </summary>
internal sealed class RunCues(Func<IRunScreens?> screens)
{
    public Sfx? Sfx { get; set; }
    public Effects? Fx { get; set; }
    public CameraRig? Rig { get; set; }

    /// <summary>Where the run's calls to the screens go now; null for a run without screens.</summary>
    public IRunScreens? Screens => screens();

    public void Play(Sound s, float volume, float jitter)
    {
        if (Sfx is { IsAlive: true } sfx) sfx.Play(s, volume, jitter);
    }

    public void Shake(float amplitude, float duration)
    {
        if (!PlayerSettings.ReducedMotion) Rig?.Shake(amplitude, duration);
    }

    public void Banner(RunNote note) => Screens?.Banner(note);
    public void Feedback(RunNote note, Color color) => Screens?.Feedback(note, color);
    public void Flash(Color color, float seconds) => Screens?.Flash(color, seconds);
    public void SlowTint(float t) => Screens?.SetSlowTint(t);
    public void RefreshBoosts() => Screens?.RefreshBoosts();
}
