namespace Tallyvale.Engine.Storage;

/// <summary>Tells the causes of failed writes apart, so the player can be told what is wrong.</summary>
public static class StorageFaults
{
    // errno values the runtime carries in IOException.HResult on Unix, and the Windows HRESULTs for the same causes
    private const int Enospc = 28, Edquot = 122, Erofs = 30;
    private const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027);
    private const int WinWriteProtect = unchecked((int)0x80070013);

    public static StorageFault Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => StorageFault.ReadOnly,
        IOException io => io.HResult switch
        {
            Enospc or Edquot or WinDiskFull or WinHandleDiskFull => StorageFault.DiskFull,
            Erofs or WinWriteProtect => StorageFault.ReadOnly,
            _ => StorageFault.Failed,
        },
        _ => StorageFault.Failed,
    };

    public static bool IsStorageError(Exception e) => e is IOException or UnauthorizedAccessException;
}
