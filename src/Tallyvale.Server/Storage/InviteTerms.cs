namespace Tallyvale.Server.Storage;

/// <summary>
/// What joining by invite pays: <see cref="Reward"/> coins to each side, for accounts created since
/// <see cref="WindowStartMs"/>, the inviter's side at most <see cref="MaxPerWeek"/> times in any 7 days.
/// </summary>
public readonly record struct InviteTerms(int Reward, long WindowStartMs, int MaxPerWeek);
