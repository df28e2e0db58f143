namespace Tallyvale.Server.Storage;

/// <summary>
/// One numbered schema step; applied once, in order, at start-up. <see cref="RekeysNames"/>: the user names'
/// uniqueness keys are worked out again after it, for a step that came with a new folding.
/// </summary>
public sealed record Migration(int Version, IReadOnlyList<string> Statements, bool RekeysNames = false);
