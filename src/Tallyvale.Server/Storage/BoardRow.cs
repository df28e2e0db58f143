namespace Tallyvale.Server.Storage;

/// <summary>One row of a board, already in board order.</summary>
public sealed record BoardRow(long AccountId, string Username, int Best);
