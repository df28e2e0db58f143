namespace Tallyvale.Engine.Storage;

/// <summary>Another running game holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder) : base("The data folder is in use by another running game: " + folder) => Folder = folder;

    public string Folder { get; }
}
