namespace Tallyvale.Desktop.Graphics;

/// <summary>A shadow pass's program in its two variants: for plain meshes and for pose families' meshes, whose
/// positions come from the family's pose texture.</summary>
internal sealed class CasterPrograms : IDisposable
{
    public CasterPrograms(string vertexFile, string fragmentFile)
    {
        Plain = new SceneShader(vertexFile, fragmentFile, "#define POSED 0\n");
        Posed = new SceneShader(vertexFile, fragmentFile, "#define POSED 1\n");
        Both = new[] { Plain, Posed };
    }

    public SceneShader Plain { get; }
    public SceneShader Posed { get; }

    /// <summary>The two, for values both take (an array, so walking it allocates nothing).</summary>
    public SceneShader[] Both { get; }

    public void Dispose()
    {
        Plain.Dispose();
        Posed.Dispose();
    }
}
