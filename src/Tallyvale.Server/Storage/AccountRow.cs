namespace Tallyvale.Server.Storage;

/// <summary>One account. <see cref="HasBest"/> is false until the first score, which keeps it off the boards.</summary>
public sealed record AccountRow(
    long Id,
    string Email,
    string Username,
    string InviteCode,
    int Best,
    bool HasBest,
    long? InvitedBy,
    long CreatedAtMs);
