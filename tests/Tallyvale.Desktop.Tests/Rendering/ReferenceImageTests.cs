using Xunit.Abstractions;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// The renderer against committed reference images: the test scene (lit and textured shapes, shadow, fog, glow,
/// transparency, particles, sky, bloom, tone map and vignette) and the game's menu, a run and a battle. A capture
/// passes when few pixels differ beyond the per-pixel threshold and the whole image keeps a high PSNR.
/// On failure the rendered image and a difference picture are left in render-failures/ beside the test assembly.
/// To accept a deliberate change of the look, regenerate the references and look at them before committing:
///   TALLYVALE_UPDATE_REFERENCES=1 xvfb-run -a dotnet test tests/Tallyvale.Desktop.Tests --filter ReferenceImageTests
/// </summary>
public sealed class ReferenceImageTests : IClassFixture<ReferenceCaptures>
{
    /// <summary>A colour channel may differ by this much before the pixel counts as different.</summary>
    public const int PixelThreshold = 10;
    /// <summary>At most this share of the pixels may differ beyond the threshold.</summary>
    public const double MaxDifferingShare = 0.001;
    /// <summary>The whole image stays at least this close to the reference.</summary>
    public const double MinPsnr = 45;

    private readonly ReferenceCaptures captures;
    private readonly ITestOutputHelper output;

    public ReferenceImageTests(ReferenceCaptures captures, ITestOutputHelper output)
    {
        this.captures = captures;
        this.output = output;
    }

    public static TheoryData<string> Views => new(ReferenceCaptures.Views.Keys);

    private static bool Updating => Environment.GetEnvironmentVariable("TALLYVALE_UPDATE_REFERENCES") is "1" or "true";

    [DisplayTheory]
    [MemberData(nameof(Views))]
    public void The_view_renders_as_its_reference(string view)
    {
        var actual = RgbaImage.Load(captures.PathOf(view));
        Assert.Equal((ReferenceCaptures.Width, ReferenceCaptures.Height), (actual.Width, actual.Height));
        string reference = Path.Combine(ReferenceCaptures.ReferenceFolder, view + ".png");
        if (Updating)
        {
            actual.Save(reference);
            return;
        }
        Assert.True(File.Exists(reference),
            $"no reference image {reference}; make one with TALLYVALE_UPDATE_REFERENCES=1 (see {nameof(ReferenceImageTests)})");
        var expected = RgbaImage.Load(reference);
        var difference = ImageDifference.Between(expected, actual, PixelThreshold);
        output.WriteLine($"{view}: {difference}");
        if (difference.DifferingShare <= MaxDifferingShare && difference.Psnr >= MinPsnr) return;

        string actualPath = Path.Combine(ReferenceCaptures.FailureFolder, view + ".actual.png");
        string diffPath = Path.Combine(ReferenceCaptures.FailureFolder, view + ".diff.png");
        actual.Save(actualPath);
        ImageDifference.Picture(expected, actual, PixelThreshold).Save(diffPath);
        Assert.Fail($"'{view}' is not its reference: {difference} (allowed: {MaxDifferingShare:P2}, {MinPsnr} dB).\n" +
                    $"Rendered: {actualPath}\nDifference: {diffPath}\nReference: {reference}");
    }
}
