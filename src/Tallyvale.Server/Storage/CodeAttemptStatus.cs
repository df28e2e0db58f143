namespace Tallyvale.Server.Storage;

public enum CodeAttemptStatus
{
    /// <summary>No code is waiting for this address.</summary>
    NoCode,
    /// <summary>The code has used up its tries.</summary>
    Exhausted,
    /// <summary>One try was counted; the row shows the count after it.</summary>
    Counted,
}
