namespace Tallyvale.Server.Storage;

/// <summary>
/// Whether the store was last seen refusing writes (a full or read-only disk). While it is, the readiness check
/// tries a write of its own, so the instance stays out of rotation until writes land again.
/// </summary>
public sealed class WriteHealth
{
    private volatile string? cause;

    /// <summary>Why writes fail, or null while they succeed.</summary>
    public string? Cause => cause;

    public void Failed(string cause) => this.cause = cause;

    public void Recovered() => cause = null;
}
