using System.Text;

namespace Tallyvale.Engine.Storage;

/// <summary>
/// App resources by path without extension ("Tallyvale/Localization/strings"), looked up in each root in turn:
/// the per-user override folder first, then the folder shipped beside the program. Missing is null, never an error.
/// </summary>
public sealed class ResourceLoader
{
    private readonly string[] roots;
    private readonly Dictionary<string, byte[]?> bytesCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> textCache = new(StringComparer.Ordinal);

    public ResourceLoader(params string[] roots)
    {
        this.roots = roots.Select(Path.GetFullPath).ToArray();
    }

    public IReadOnlyList<string> Roots => roots;

    public byte[]? LoadBytes(string path)
    {
        if (bytesCache.TryGetValue(path, out var cached)) return cached;
        byte[]? data = null;
        string? file = Locate(path);
        if (file is not null)
        {
            try { data = File.ReadAllBytes(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { data = null; }
        }
        bytesCache[path] = data;
        return data;
    }

    public string? LoadText(string path)
    {
        if (textCache.TryGetValue(path, out var cached)) return cached;
        var bytes = LoadBytes(path);
        string? text = bytes is null ? null : DecodeText(bytes);
        textCache[path] = text;
        return text;
    }

    public bool Exists(string path) => Locate(path) is not null;

    /// <summary>
    /// The text of a resource in every root that has it, the overriding one first and the shipped one last (uncached:
    /// for records read once that layer an override over what shipped).
    /// </summary>
    public IReadOnlyList<string> LoadTextLayers(string path)
    {
        var found = new List<string>();
        if (!IsSafe(path)) return found;
        foreach (var root in roots)
        {
            if (LocateIn(root, path) is not { } file) continue;
            try { found.Add(DecodeText(File.ReadAllBytes(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    /// <summary>Forgets cached results, e.g. after an override was written.</summary>
    public void ClearCache() { bytesCache.Clear(); textCache.Clear(); }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The file for a resource path, or null; paths that try to leave the roots are refused.</summary>
    internal string? Locate(string path)
    {
        if (!IsSafe(path)) return null;
        foreach (var root in roots)
            if (LocateIn(root, path) is { } file) return file;
        return null;
    }

    private static string? LocateIn(string root, string path)
    {
        string full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        string? dir = Path.GetDirectoryName(full);
        string name = Path.GetFileName(full);
        if (dir is null || !Directory.Exists(dir)) return null;
        if (File.Exists(full)) return full;
        string? match = null;
        foreach (var f in Directory.EnumerateFiles(dir, name + ".*"))
        {
            if (Path.GetFileNameWithoutExtension(f) != name) continue;
            if (match is null || string.CompareOrdinal(f, match) < 0) match = f;
        }
        return match;
    }

    private static bool IsSafe(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }
}
