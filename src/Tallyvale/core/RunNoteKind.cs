namespace Tallyvale.Core;

/// <summary>The kinds of thing a run tells the player in a banner or a feedback line.</summary>
public enum RunNoteKind
{
    /// <summary>A new level (<see cref="RunNote.Amount"/>), with the zone it opened when <see cref="RunNote.Zone"/> is set.</summary>
    Level,
    /// <summary>A new zone without a new level.</summary>
    Zone,
    /// <summary>A right answer and the runners it won.</summary>
    Correct,
    /// <summary>A wrong answer, the runners it cost and the right one.</summary>
    Wrong,
    /// <summary>The shield took a wrong answer: the runners won and the right one.</summary>
    Shielded,
    /// <summary>A battle won and its points.</summary>
    Victory,
    /// <summary>A boost used as often as a run allows (the limit in <see cref="RunNote.Amount"/>).</summary>
    BoostLimit,
    /// <summary>A boost the wallet has none of.</summary>
    BoostNone,
    SlowOn,
    ShieldOn,
    /// <summary>The continue advertisement was not watched to the end.</summary>
    AdNotFinished,
    /// <summary>The run goes on after a continue.</summary>
    Continued,
}
