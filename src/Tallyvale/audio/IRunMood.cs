namespace Tallyvale.Audio;

/// <summary>What the music and the boost cues follow of the run, read once a frame.</summary>
public interface IRunMood
{
    /// <summary>A run is on (not the menu, the continue offer or game over).</summary>
    bool RunPlaying { get; }
    /// <summary>The continue offer is open.</summary>
    bool RunReviving { get; }
    bool Paused { get; }
    bool ShieldActive { get; }
    float SlowRemaining01 { get; }
}
