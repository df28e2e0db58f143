using Tallyvale.Services;

namespace Tallyvale.Core;

/// <summary>
/// One thing a run tells the player, as codes and numbers; the interface words it. Worked asks for the step that
/// leads to the answer rather than the answer alone.
/// </summary>
public readonly record struct RunNote(RunNoteKind Kind, int Amount = 0, int Zone = -1, PowerUp Boost = PowerUp.Shield,
    MathQuestion? Question = null, bool Worked = false);
