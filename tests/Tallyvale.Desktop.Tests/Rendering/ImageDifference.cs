namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// How far a rendered image is from its reference: the share of pixels whose largest colour-channel difference
/// exceeds a threshold, and the peak signal-to-noise ratio over the colour channels. Rasteriser noise (a few
/// pixels of an edge, a rounding step in a blur) stays far under both limits; a lost shadow, a broken shader or a
/// wrong tone curve moves large areas and fails them.
/// </summary>
public sealed record ImageDifference(int DifferingPixels, int TotalPixels, double Psnr, int LargestDifference)
{
    public double DifferingShare => TotalPixels == 0 ? 0 : DifferingPixels / (double)TotalPixels;

    public static ImageDifference Between(RgbaImage expected, RgbaImage actual, int pixelThreshold)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return new ImageDifference(expected.Width * expected.Height, expected.Width * expected.Height, 0, 255);
        byte[] a = expected.Pixels, b = actual.Pixels;
        int differing = 0, largest = 0;
        double squares = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int dr = Math.Abs(a[i] - b[i]), dg = Math.Abs(a[i + 1] - b[i + 1]), db = Math.Abs(a[i + 2] - b[i + 2]);
            int d = Math.Max(dr, Math.Max(dg, db));
            if (d > pixelThreshold) differing++;
            if (d > largest) largest = d;
            squares += dr * dr + dg * dg + db * db;
        }
        int pixels = a.Length / 4;
        double mse = squares / (pixels * 3.0);
        double psnr = mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
        return new ImageDifference(differing, pixels, psnr, largest);
    }

    /// <summary>The reference dimmed to grey, with every differing pixel in red as strong as its difference.</summary>
    public static RgbaImage Picture(RgbaImage expected, RgbaImage actual, int pixelThreshold)
    {
        var diff = new RgbaImage(expected.Width, expected.Height);
        bool sameSize = expected.Width == actual.Width && expected.Height == actual.Height;
        byte[] a = expected.Pixels, b = actual.Pixels, o = diff.Pixels;
        for (int i = 0; i < a.Length; i += 4)
        {
            int grey = (a[i] * 3 + a[i + 1] * 6 + a[i + 2]) / 10 / 3;
            int d = sameSize ? Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2]))) : 255;
            bool differs = d > pixelThreshold;
            o[i] = (byte)(differs ? 128 + d / 2 : grey);
            o[i + 1] = (byte)(differs ? 0 : grey);
            o[i + 2] = (byte)(differs ? 0 : grey);
            o[i + 3] = 255;
        }
        return diff;
    }

    public override string ToString() => FormattableString.Invariant(
        $"{DifferingShare:P2} of pixels differ by more than the threshold ({DifferingPixels} of {TotalPixels}), PSNR {Psnr:0.0} dB, largest channel difference {LargestDifference}");
}
