using System.Numerics;
using Tallyvale.Desktop.Graphics;

namespace Tallyvale.Desktop.Tests.Rendering;

public sealed class VignetteGridTests
{
    private static readonly VignetteGrid.Look Game = new(0.22f, 0.45f, Vector3.Zero, 9f / 16f);

    public static TheoryData<float, float, float, float> Looks => new()
    {
        // intensity, smoothness, vignette colour (grey), width / height
        { 0.22f, 0.45f, 0f, 9f / 16f },   // the game's portrait window
        { 0.22f, 0.45f, 0f, 16f / 9f },   // the same look in a landscape window
        { 0.35f, 0.3f, 0f, 9f / 16f },
        { 0.3f, 0.2f, 0f, 1f },
        { 0.22f, 0.45f, 0.3f, 9f / 16f }, // a grey vignette
        { 0.1f, 1f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_pixel_of_the_grid_is_within_a_level_of_the_exact_vignette(float intensity, float smoothness, float grey, float aspect)
    {
        var look = new VignetteGrid.Look(intensity, smoothness, new Vector3(grey), aspect);
        var cells = VignetteGrid.Cells(look);
        Assert.NotNull(cells);
        var (cols, rows) = cells!.Value;
        float worst = 0f;
        const int Samples = 300;
        for (int y = 0; y < Samples; y++)
        {
            for (int x = 0; x < Samples; x++)
            {
                float u = (x + 0.5f) / Samples, v = (y + 0.5f) / Samples;
                float drawn = Interpolated(look, cols, rows, u, v);
                worst = MathF.Max(worst, MathF.Abs(drawn - VignetteGrid.Factor(u, v, look).X));
            }
        }
        Assert.True(worst <= 1f / 255f, $"{cols} x {rows} cells stray {worst * 255f:0.00} levels");
    }

    [Fact]
    public void The_vignette_darkens_from_the_centre_to_the_corners_only_as_the_grade_did()
    {
        // The grade multiplied the linear colour by mix(colour, 1, (1 - r²)^(5 s)) before its square-root encoding.
        Assert.Equal(1f, VignetteGrid.Factor(0.5f, 0.5f, Game).X, 5);
        float k = 0.22f * 3f, dx = 0.5f * k * (9f / 16f), dy = 0.5f * k;
        float corner = MathF.Sqrt(MathF.Pow(1f - (dx * dx + dy * dy), 0.45f * 5f));
        Assert.Equal(corner, VignetteGrid.Factor(0f, 1f, Game).X, 5);
        Assert.True(VignetteGrid.Factor(0.5f, 0.9f, Game).X < VignetteGrid.Factor(0.5f, 0.7f, Game).X);
        // A coloured vignette keeps its own colour where it darkens.
        var red = Game with { Color = new Vector3(0.5f, 0f, 0f) };
        var f = VignetteGrid.Factor(0f, 0f, red);
        Assert.True(f.X > f.Y && f.Y == f.Z);
    }

    [Fact]
    public void No_vignette_is_one_white_quad_and_one_reaching_black_is_left_to_the_grade()
    {
        Assert.Equal((1, 1), VignetteGrid.Cells(VignetteGrid.Look.None));
        Assert.Equal(Vector3.One, VignetteGrid.Factor(0f, 0f, VignetteGrid.Look.None));
        // Black inside a landscape image: the square root bends too sharply there for any grid.
        Assert.Null(VignetteGrid.Cells(new VignetteGrid.Look(0.5f, 0.2f, Vector3.Zero, 16f / 9f)));
        Assert.Null(VignetteGrid.Cells(new VignetteGrid.Look(0.3f, float.NaN, Vector3.Zero, 1f)));
    }

    // What the rasteriser makes of a cell: corners rounded to bytes, each quad split into (top left, bottom left,
    // bottom right) and (top left, bottom right, top right), values linear across each triangle.
    private static float Interpolated(in VignetteGrid.Look look, int cols, int rows, float u, float v)
    {
        int c = Math.Min((int)(u * cols), cols - 1), r = Math.Min((int)(v * rows), rows - 1);
        float s = u * cols - c, t = v * rows - r;
        float u0 = c / (float)cols, u1 = (c + 1) / (float)cols, v0 = r / (float)rows, v1 = (r + 1) / (float)rows;
        float tl = Byte(VignetteGrid.Factor(u0, v0, look).X), bl = Byte(VignetteGrid.Factor(u0, v1, look).X);
        float br = Byte(VignetteGrid.Factor(u1, v1, look).X), tr = Byte(VignetteGrid.Factor(u1, v0, look).X);
        return t >= s ? tl + t * (bl - tl) + s * (br - bl) : tl + s * (tr - tl) + t * (br - tr);
    }

    private static float Byte(float x) => MathF.Round(x * 255f) / 255f;
}
