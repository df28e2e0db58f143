namespace Tallyvale.Server.Storage;

/// <summary>One numbered schema step; applied once, in order, at start-up.</summary>
public sealed record Migration(int Version, IReadOnlyList<string> Statements);
