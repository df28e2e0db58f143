namespace Tallyvale.Tools.ArtSet;

/// <summary>
/// Draws the interface art (skins, cards, icons, flags) and writes it under the game's resource folder
/// "resources/Tallyvale/UI/". Usage: ArtSet [--out DIR] [--sheet FILE] (a contact sheet of the set); by default the folder of the checkout it runs from.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null, sheet = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--sheet" && i + 1 < args.Length) sheet = args[++i];
            else
            {
                Console.Error.WriteLine($"Unknown option '{args[i]}'. Usage: ArtSet [--out DIR] [--sheet FILE]");
                return 64;
            }
        }
        outDir ??= DefaultFolder();
        if (outDir is null)
        {
            Console.Error.WriteLine("No checkout found above the working folder; pass --out DIR.");
            return 66;
        }
        Skins.Write(outDir);
        Icons.Write(outDir);
        Flags.Write(outDir);
        if (sheet is not null) ContactSheet.Write(outDir, sheet);
        Console.WriteLine($"Art written to {Path.GetFullPath(outDir)}");
        return 0;
    }

    private static string? DefaultFolder()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tallyvale.slnx")))
                return Path.Combine(dir.FullName, "resources", "Tallyvale", "UI");
        return null;
    }
}
