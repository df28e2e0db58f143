using System.Numerics;
using Raylib_cs;

namespace Tallyvale.Desktop.Graphics;

/// <summary>
/// The vignette as the vertex colours of the last draw into the window: a grid of quads whose corners carry the
/// darkening, interpolated across each cell. A power per pixel costs a software GL about as much as the rest of the
/// grade; the grid is fine enough that no pixel lands more than a level of 255 off.
/// </summary>
internal sealed class VignetteGrid
{
    /// <summary>Most cells per side.</summary>
    public const int MaxCells = 32;

    /// <summary>How far a cell's interpolation may stray from the exact darkening; with the vertex bytes' half a
    /// level this keeps every pixel within about one level of 255.</summary>
    public const float Tolerance = 0.001f;

    /// <summary>A vignette: strength, softness, its colour (linear) and the image's width over height.</summary>
    public readonly record struct Look(float Intensity, float Smoothness, Vector3 Color, float Aspect)
    {
        /// <summary>No vignette: one white quad.</summary>
        public static Look None => new(0f, 1f, Vector3.Zero, 1f);
    }

    /// <summary>What the encoded (gamma 2) colour at (u, v) of the image is multiplied by: the square root of the
    /// linear darkening, mix(colour, 1, (1 - r²)^(5 × smoothness)).</summary>
    public static Vector3 Factor(float u, float v, in Look look)
    {
        float k = look.Intensity * 3f;
        float dx = MathF.Abs(u - 0.5f) * k * look.Aspect, dy = MathF.Abs(v - 0.5f) * k;
        float vf = MathF.Pow(Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f), MathF.Max(look.Smoothness * 5f, 0.01f));
        var m = Vector3.Lerp(look.Color, Vector3.One, vf);
        return new Vector3(MathF.Sqrt(MathF.Max(m.X, 0f)), MathF.Sqrt(MathF.Max(m.Y, 0f)), MathF.Sqrt(MathF.Max(m.Z, 0f)));
    }

    /// <summary>Cells across and down: on each axis the fewest whose linear interpolation stays within
    /// <see cref="Tolerance"/>, from the darkening's sampled curvature along that axis. Null when even
    /// <see cref="MaxCells"/> would not (a vignette reaching black inside the image bends too sharply there).</summary>
    public static (int Columns, int Rows)? Cells(in Look look)
    {
        if (!(look.Intensity > 0f)) return (1, 1);
        int cols = CellsAlong(look, true), rows = CellsAlong(look, false);
        return cols > MaxCells || rows > MaxCells ? null : (cols, rows);
    }

    private static int CellsAlong(in Look look, bool across)
    {
        // Linear interpolation over a cell of width h strays by at most h² / 8 × the largest second derivative.
        const int Samples = 64;
        const float Step = 1f / Samples;
        float curvature = 0f;
        foreach (float other in stackalloc[] { 0f, 0.25f, 0.5f })
        {
            for (int i = 1; i < Samples; i++)
            {
                float a = Channel(Sample(look, across, (i - 1) * Step, other)), b = Channel(Sample(look, across, i * Step, other));
                float c = Channel(Sample(look, across, (i + 1) * Step, other));
                curvature = MathF.Max(curvature, MathF.Abs(a - 2f * b + c) / (Step * Step));
            }
        }
        float n = MathF.Ceiling(MathF.Sqrt(curvature / (8f * Tolerance)));
        return float.IsFinite(n) && n <= MaxCells ? Math.Max(1, (int)n) : MaxCells + 1;
    }

    private static Vector3 Sample(in Look look, bool across, float t, float other) => across ? Factor(t, other, look) : Factor(other, t, look);

    // The channel that darkens most.
    private static float Channel(Vector3 f) => MathF.Min(f.X, MathF.Min(f.Y, f.Z));

    /// <summary>The grid for a look: its cells and their corners' colours, worked out once. A look too strong for any
    /// grid (<see cref="Fits"/> false) draws as one white quad, its vignette left to the grade.</summary>
    public VignetteGrid(in Look look)
    {
        MadeFor = look;
        var cells = Cells(look);
        Fits = cells is not null;
        (columns, rows) = cells ?? (1, 1);
        corners = new Color[(columns + 1) * (rows + 1)];
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                var f = Fits && look.Intensity > 0f ? Factor(c / (float)columns, r / (float)rows, look) : Vector3.One;
                corners[r * (columns + 1) + c] = new Color(Byte(f.X), Byte(f.Y), Byte(f.Z), (byte)255);
            }
        }
    }

    private readonly int columns, rows;
    // Row by row from the window's top left, (columns + 1) × (rows + 1).
    private readonly Color[] corners;

    /// <summary>Whether the grid carries the vignette (else the grade must).</summary>
    public bool Fits { get; }

    /// <summary>The look the grid was made for.</summary>
    public Look MadeFor { get; }

    /// <summary>Draws an image (stored bottom row first, as render targets are) over (0, 0)–(w, h) as the grid,
    /// through raylib's batch with the shader and blending already set.</summary>
    public void Draw(Texture2D image, int w, int h)
    {
        Rlgl.CheckRenderBatchLimit(4 * columns * rows);
        Rlgl.SetTexture(image.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Corners as raylib's own quads go: top left, bottom left, bottom right, top right.
                Corner(c, r, w, h);
                Corner(c, r + 1, w, h);
                Corner(c + 1, r + 1, w, h);
                Corner(c + 1, r, w, h);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Column c and row r from the window's top left; the image's rows run bottom up.
    private void Corner(int c, int r, int w, int h)
    {
        var colour = corners[r * (columns + 1) + c];
        float u = c / (float)columns, v = r / (float)rows;
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.TexCoord2f(u, 1f - v);
        Rlgl.Vertex2f(u * w, v * h);
    }

    private static byte Byte(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
}
