using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.World;

/// <summary>
/// The procedural road and ground textures (grey, tinted by the material colour) and the slab mesh that carries
/// them. Fixed seeds keep the textures identical at every start.
/// </summary>
public static class GroundTextures
{
    public const int RoadWidth = 128, RoadHeight = 192, GroundSize = 64;
    private const int RoadTile = 32;

    private sealed class Cache
    {
        public Texture2D? Road, Ground;
        public Mesh? Slab;
    }

    private static Cache State => EngineContext.Current.Get<Cache>();

    /// <summary>128 × 192 paving: 4 × 6 tiles with dark seams and darker edge strips.</summary>
    public static Texture2D Road => State.Road ??= Make("TV_RoadTex", RoadWidth, RoadHeight, RoadGreys());

    /// <summary>64 × 64 seamless value noise with scattered dark tufts.</summary>
    public static Texture2D Ground => State.Ground ??= Make("TV_GroundTex", GroundSize, GroundSize, GroundGreys());

    /// <summary>
    /// A unit box without a bottom. The top carries the whole texture; each side samples the 2 % strip next to the
    /// matching top edge, so the sides continue the edge colours without stretched tiles.
    /// </summary>
    public static Mesh Slab => State.Slab ??= BuildSlab();

    private static Texture2D Make(string name, int w, int h, byte[] greys)
    {
        var px = new Color32[w * h];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32(greys[i], greys[i], greys[i], 255);
        var tex = new Texture2D(w, h, mipmaps: true)
        {
            Name = name, Wrap = TextureWrap.Repeat, Filter = TextureFilter.Trilinear, AnisoLevel = 4,
        };
        tex.SetPixels32(px);
        tex.Apply(updateMipmaps: true, makeNoLongerReadable: true);
        return tex;
    }

    private static Mesh BuildSlab()
    {
        const float H = 0.5f;
        Vector3[] v =
        {
            new(-H, H, -H), new(-H, H, H), new(H, H, H), new(H, H, -H),       // top
            new(-H, -H, -H), new(-H, H, -H), new(H, H, -H), new(H, -H, -H),   // front (z = -0.5)
            new(H, -H, H), new(H, H, H), new(-H, H, H), new(-H, -H, H),       // back (z = 0.5)
            new(-H, -H, H), new(-H, H, H), new(-H, H, -H), new(-H, -H, -H),   // left (x = -0.5)
            new(H, -H, -H), new(H, H, -H), new(H, H, H), new(H, -H, H),       // right (x = 0.5)
        };
        Vector2[] uv =
        {
            new(0, 0), new(0, 1), new(1, 1), new(1, 0),
            new(0, 0), new(0, 0.02f), new(1, 0.02f), new(1, 0),
            new(1, 1), new(1, 0.98f), new(0, 0.98f), new(0, 1),
            new(0, 1), new(0.02f, 1), new(0.02f, 0), new(0, 0),
            new(1, 0), new(0.98f, 0), new(0.98f, 1), new(1, 1),
        };
        var tris = new int[30];
        for (int f = 0; f < 5; f++)
        {
            int a = 4 * f;
            new[] { a, a + 1, a + 2, a, a + 2, a + 3 }.CopyTo(tris, 6 * f);
        }
        var m = new Mesh("TV_Slab") { Vertices = v, UV = uv };
        m.SetTriangles(tris, 0);
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Integer lattice hash to [0, 1]; wrapping unsigned arithmetic.</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h ^= h >> 13;
            h *= 1274126177u;
            return ((h >> 16) ^ (h & 65535u)) / 65535f;
        }
    }

    /// <summary>Value noise of cells × cells lattice cells over a size × size image; wraps so the image tiles.</summary>
    public static float TileNoise(float x, float y, int size, int cells, int seed)
    {
        float fx = x / size * cells, fy = y / size * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        int xa = Mod(x0, cells), xb = Mod(x0 + 1, cells), ya = Mod(y0, cells), yb = Mod(y0 + 1, cells);
        float a = Lerp(Hash(xa, ya, seed), Hash(xb, ya, seed), tx);
        float b = Lerp(Hash(xa, yb, seed), Hash(xb, yb, seed), tx);
        return Lerp(a, b, ty);
    }

    /// <summary>Grey levels of the road texture, row-major from row 0 (v = 0).</summary>
    internal static byte[] RoadGreys()
    {
        var rng = new Rng(11);
        int tilesX = VisualTuning.RoadTilesX, tilesZ = VisualTuning.RoadTilesZ;
        var shade = new float[tilesX * tilesZ];
        for (int k = 0; k < shade.Length; k++) shade[k] = 1f - VisualTuning.RoadTileJitter * rng.Value();
        var greys = new byte[RoadWidth * RoadHeight];
        for (int i = 0; i < RoadHeight; i++)
        {
            for (int j = 0; j < RoadWidth; j++)
            {
                float value = shade[i / RoadTile * tilesX + j / RoadTile] - VisualTuning.RoadNoise * rng.Value();
                int cj = j % RoadTile, ci = i % RoadTile;
                int d = Math.Min(Math.Min(cj, RoadTile - 1 - cj), Math.Min(ci, RoadTile - 1 - ci));
                if (d == 0) value *= VisualTuning.RoadSeam;
                else if (d == 1) value *= 0.86f;
                float u = (j + 0.5f) / RoadWidth;
                if (u > 0.965f || u < 0.035f) value *= VisualTuning.RoadEdge;
                greys[i * RoadWidth + j] = Grey(value);
            }
        }
        return greys;
    }

    /// <summary>Grey levels of the ground texture, row-major from row 0.</summary>
    internal static byte[] GroundGreys()
    {
        var rng = new Rng(23);
        var greys = new byte[GroundSize * GroundSize];
        for (int i = 0; i < GroundSize; i++)
        {
            for (int j = 0; j < GroundSize; j++)
            {
                float a = TileNoise(j, i, GroundSize, 4, 3);
                float b = TileNoise(j, i, GroundSize, 8, 7);
                float value = 1f - VisualTuning.GroundNoise * (0.65f * a + 0.35f * b);
                if (rng.Value() < VisualTuning.GroundTuftChance) value *= VisualTuning.GroundTuft;
                greys[i * GroundSize + j] = Grey(value);
            }
        }
        return greys;
    }

    private static byte Grey(float value) => (byte)(int)(Math.Clamp(value, 0f, 1f) * 255f);
    private static float Smooth(float f) => f * f * (3f - 2f * f);
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static int Mod(int a, int n) { int m = a % n; return m < 0 ? m + n : m; }
}
