namespace Tallyvale.Server.Docs;

/// <summary>An endpoint's refusals with one status: the error codes its error body can carry.</summary>
public sealed record ApiRefusal(int Status, IReadOnlyList<string> Codes);
