namespace Tallyvale.Core;

/// <summary>Where a finished run's score stands with the backend, for the game-over screen.</summary>
public readonly record struct ScoreNote(ScoreNoteKind Kind, int Rank = 0, string? Error = null);
