using System.Numerics;
using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>An instanced program with its uniform locations and a raylib material to draw with.</summary>
internal sealed unsafe class SceneShader : IDisposable
{
    public readonly Shader Shader;
    public Material Material;
    private readonly Dictionary<string, int> locations = new();

    /// <param name="defines">Lines put after each source's version line, choosing a variant.</param>
    public SceneShader(string vertexFile, string fragmentFile, string defines = "")
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.Get(vertexFile, defines), ShaderSource.Get(fragmentFile, defines));
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"Shader {fragmentFile} failed to compile.");
        int instance = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        // raylib's instanced draw feeds the per-instance matrices to the attribute at the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instance;
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        // Third material slot: the pose texture of a family draw.
        Shader.Locs[(int)ShaderLocationIndex.MapNormal] = Raylib.GetShaderLocation(Shader, "poses");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out int l)) locations[name] = l = Raylib.GetShaderLocation(Shader, name);
        return l;
    }

    public void Set(string name, float v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Float); }
    public void Set(string name, int v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Int); }
    public void Set(string name, Vector2 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec2); }
    public void Set(string name, Vector3 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec3); }
    public void Set(string name, Vector4 v) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValue(Shader, l, &v, ShaderUniformDataType.Vec4); }
    public void Set(string name, ReadOnlySpan<Vector4> v) { int l = Loc(name); if (l >= 0) fixed (Vector4* p = v) Raylib.SetShaderValueV(Shader, l, p, ShaderUniformDataType.Vec4, v.Length); }
    public void Set(string name, ReadOnlySpan<float> v) { int l = Loc(name); if (l >= 0) fixed (float* p = v) Raylib.SetShaderValueV(Shader, l, p, ShaderUniformDataType.Float, v.Length); }
    /// <summary>Sets a System.Numerics (row-vector) matrix; it is transposed into GLSL's column-vector form.</summary>
    public void Set(string name, Matrix4x4 m) { int l = Loc(name); if (l >= 0) Raylib.SetShaderValueMatrix(Shader, l, Matrix4x4.Transpose(m)); }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
