using System.Reflection;

namespace Tallyvale.Desktop.Graphics;

/// <summary>The GLSL 330 sources embedded in this assembly.</summary>
internal static class ShaderSource
{
    /// <summary>A source with <paramref name="defines"/> put after its first (version) line.</summary>
    public static string Get(string file, string defines)
    {
        string text = Get(file);
        if (defines.Length == 0) return text;
        int eol = text.IndexOf('\n');
        return eol < 0 ? text + "\n" + defines : text[..(eol + 1)] + defines + text[(eol + 1)..];
    }

    public static string Get(string file)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + file)
            ?? throw new InvalidOperationException($"Shader '{file}' is not embedded.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
