namespace Tallyvale.Engine.Storage;

/// <summary>Why the last write to the data folder failed.</summary>
public enum StorageFault
{
    None,
    /// <summary>No space left on the device (or over quota).</summary>
    DiskFull,
    /// <summary>The folder is read-only or its rights refuse the write.</summary>
    ReadOnly,
    /// <summary>The data folder could not be made at all.</summary>
    NoFolder,
    /// <summary>Any other input/output error.</summary>
    Failed,
}
