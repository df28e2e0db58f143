using System.Numerics;

namespace Tallyvale.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader kind, an HDR colour (components above 1 glow through the bloom), a main texture
/// with tiling and offset, smoothness, render queue, instancing, and a few named parameters.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> floats = new();
    private Color color = Color.White;
    private Texture2D? mainTexture;
    private Vector2 scale = Vector2.One, offset;
    private float smoothness = 0.5f;
    private int? renderQueue;

    public Material(MaterialKind kind, string name = "Material")
    {
        Kind = kind;
        Name = name;
    }

    /// <summary>A copy of another material (name, kind, colour, texture, parameters).</summary>
    public Material(Material source)
    {
        Kind = source.Kind;
        Name = source.Name;
        color = source.color;
        mainTexture = source.mainTexture;
        scale = source.scale;
        offset = source.offset;
        smoothness = source.smoothness;
        renderQueue = source.renderQueue;
        EnableInstancing = source.EnableInstancing;
        Metallic = source.Metallic;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }
    public MaterialKind Kind { get; }
    /// <summary>Grows on every change; the backend's per-material state follows it.</summary>
    public int Version { get; private set; }

    public Color Color { get => color; set { color = value; Version++; } }
    public Texture2D? MainTexture { get => mainTexture; set { mainTexture = value; Version++; } }
    public Vector2 MainTextureScale { get => scale; set { scale = value; Version++; } }
    public Vector2 MainTextureOffset { get => offset; set { offset = value; Version++; } }
    public float Smoothness { get => smoothness; set { smoothness = value; Version++; } }
    public float Metallic { get; set; }
    /// <summary>Same-material objects are drawn in one instanced call.</summary>
    public bool EnableInstancing { get; set; }
    public bool IsTransparent => RenderQueueValue >= 2500;

    /// <summary>The queue, defaulting by kind: sky 1000, opaque 2000, blended 3000.</summary>
    public int RenderQueueValue
    {
        get => renderQueue ?? Kind switch
        {
            MaterialKind.Sky => RenderQueue.Background,
            MaterialKind.Transparent or MaterialKind.SoftParticle => RenderQueue.Transparent,
            _ => RenderQueue.Geometry,
        };
        set { renderQueue = value; Version++; }
    }

    /// <summary>Whether the shader of this kind reads the named parameter (the built-ins, or one set before).</summary>
    public bool HasProperty(string name) => name switch
    {
        "_Color" or "_BaseColor" or "_MainTex" or "_BaseMap" => true,
        "_Smoothness" or "_Glossiness" or "_Metallic" => Kind == MaterialKind.Lit,
        "_Exposure" or "_Mapping" or "_ImageType" => Kind == MaterialKind.Sky,
        _ => floats.ContainsKey(name),
    };

    public void SetFloat(string name, float value)
    {
        switch (name)
        {
            case "_Smoothness" or "_Glossiness": Smoothness = value; return;
            case "_Metallic": Metallic = value; return;
        }
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f) => name switch
    {
        "_Smoothness" or "_Glossiness" => Smoothness,
        "_Metallic" => Metallic,
        _ => floats.TryGetValue(name, out var v) ? v : fallback,
    };

    public override string ToString() => $"{Name} ({Kind})";
}
