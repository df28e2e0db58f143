namespace Tallyvale.Server.Docs;

/// <summary>Marks an endpoint that needs the account's bearer token.</summary>
public sealed class SignedInCall;
