using System.Reflection;

namespace Tallyvale.Desktop.Graphics;

/// <summary>The GLSL 330 sources embedded in this assembly.</summary>
internal static class ShaderSource
{
    public static string Get(string file)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders." + file)
            ?? throw new InvalidOperationException($"Shader '{file}' is not embedded.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
