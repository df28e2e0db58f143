namespace Tallyvale.Engine.Storage;

/// <summary>
/// Where a context keeps its per-user stores (settings and credentials): a folder, and the scope that keeps its
/// keyring entries apart from those of other stores of the same user.
/// </summary>
public sealed record StoreLocation(string Folder, string Scope);
