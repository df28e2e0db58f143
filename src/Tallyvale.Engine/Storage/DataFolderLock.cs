namespace Tallyvale.Engine.Storage;

/// <summary>
/// An operating-system lock on a file in the data folder, held for the life of the game so a second game on the same
/// folder cannot overwrite the first one's saves. The system drops it when the process ends, killed or not.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tallyvale.lock";
    private FileStream? stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the folder's lock. False with <paramref name="held"/> null when another process holds it; true with a
    /// null lock when the folder cannot hold one at all (it could not be made, or is read-only): nothing can be
    /// written there to fight over.
    /// </summary>
    public static bool TryAcquire(string folder, out DataFolderLock? held)
    {
        held = null;
        string file = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a sharing lock on Windows
            var fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            held = new DataFolderLock(fs);
            return true;
        }
        catch (UnauthorizedAccessException) { return true; }
        catch (DirectoryNotFoundException) { return true; }
        catch (IOException e) when (StorageFaults.Classify(e) is StorageFault.ReadOnly or StorageFault.DiskFull) { return true; }
        catch (IOException) { return false; }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
