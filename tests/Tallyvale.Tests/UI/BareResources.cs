namespace Tallyvale.Tests.UI;

/// <summary>
/// The shipped resources without the fonts and the interface art, so a test sees the game as it looks when they are
/// absent: a folder of links to everything else that ships.
/// </summary>
public static class BareResources
{
    private static readonly Lazy<string> folder = new(Build);

    /// <summary>Resource roots for a data folder: its own override folder, then the bare shipped set.</summary>
    public static string[] Roots(string dataFolder) => [Path.Combine(dataFolder, "Resources"), folder.Value];

    private static string Build()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale");
        string bare = Path.Combine(Path.GetTempPath(), "tallyvale-bare-" + Environment.ProcessId, "Tallyvale");
        if (Directory.Exists(bare)) Directory.Delete(bare, recursive: true);
        Directory.CreateDirectory(bare);
        foreach (var dir in Directory.EnumerateDirectories(shipped))
            if (Path.GetFileName(dir) is not ("UI" or "Fonts"))
                Directory.CreateSymbolicLink(Path.Combine(bare, Path.GetFileName(dir)), dir);
        foreach (var file in Directory.EnumerateFiles(shipped))
            File.CreateSymbolicLink(Path.Combine(bare, Path.GetFileName(file)), file);
        return Path.GetDirectoryName(bare)!;
    }
}
