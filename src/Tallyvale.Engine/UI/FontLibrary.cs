using System.Diagnostics;

namespace Tallyvale.Engine.UI;

/// <summary>
/// The fonts of one context: resource fonts by path, system fonts through fontconfig and the built-in face.
/// The default is the first that exists of a system sans-serif face and the built-in face.
/// </summary>
public sealed class FontLibrary
{
    // fontconfig's answers, one process run per family asked.
    private readonly Dictionary<string, string?> systemPaths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Font?> system = new(StringComparer.Ordinal);
    private Font? builtin, defaultFont;

    public static FontLibrary Current => EngineContext.Current.Get<FontLibrary>();

    /// <summary>The face with fixed metrics, drawn with the backend's own default font.</summary>
    public Font Builtin => builtin ??= Font.CreateBuiltin();

    public Font Default
    {
        get => defaultFont ??= FromSystem("DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif") ?? Builtin;
        set => defaultFont = value;
    }

    public Font? Load(string resourcePath)
    {
        if (resources.TryGetValue(resourcePath, out var known)) return known;
        var bytes = EngineContext.Current.Resources.LoadBytes(resourcePath);
        var font = bytes is null ? null : Font.FromTrueType(bytes, resourcePath);
        resources[resourcePath] = font;
        return font;
    }

    public Font? FromSystem(params string[] familyNames)
    {
        foreach (var family in familyNames)
        {
            if (system.TryGetValue(family, out var known)) { if (known is not null) return known; continue; }
            Font? font = LoadFile(FindFile(family, bold: false), family);
            if (font is not null) font.Bold = LoadFile(FindFile(family, bold: true), family + " Bold");
            if (font?.Bold is not null && font.Bold.Data is not null && font.Data is not null && font.Bold.Data.Length == font.Data.Length
                && font.Bold.Data.AsSpan().SequenceEqual(font.Data)) font.Bold = null;
            system[family] = font;
            if (font is not null) return font;
        }
        return null;
    }

    private static Font? LoadFile(string? path, string name)
    {
        if (path is null) return null;
        try { return Font.FromTrueType(File.ReadAllBytes(path), name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The TrueType file fontconfig picks for a family; the answer is kept for the context.</summary>
    private string? FindFile(string family, bool bold)
    {
        string key = bold ? family + ":bold" : family;
        lock (systemPaths)
        {
            if (systemPaths.TryGetValue(key, out var known)) return known;
            string? path = AskFontconfig(key);
            if (path is not null && !path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) path = null;
            // fontconfig substitutes a face for any name: only accept one whose name carries the family asked for.
            if (path is not null && family != "sans-serif"
                && !Path.GetFileName(path).Replace("-", "").Replace(" ", "").Contains(family.Replace(" ", ""), StringComparison.OrdinalIgnoreCase))
                path = null;
            systemPaths[key] = path;
            return path;
        }
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            output = output.Trim();
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
