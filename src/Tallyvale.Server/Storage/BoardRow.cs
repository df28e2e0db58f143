namespace Tallyvale.Server.Storage;

/// <summary>One row of a board, already in board order; <see cref="BestAtMs"/> breaks ties (earlier first) on the world board.</summary>
public sealed record BoardRow(long AccountId, string Username, int Best, long BestAtMs = 0);
