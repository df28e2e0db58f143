/*
 * Scans two independent key tracks, colour and alpha, for the segment around t and joins the two
 * results; each track stays sorted and non-empty, which the reads of its first and last keys rely
 * on.
 */
namespace Tallyvale.Engine.Particles;

/// <summary>Colour keys and alpha keys over 0..1, blended linearly; ends hold their values.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colors, GradientAlphaKey[] alphas) => SetKeys(colors, alphas);

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // OrderBy is stable, so keys with equal times keep the order given, and the caller's array
        // is not reordered.
        colorKeys = colors.Length > 0 ? colors.OrderBy(k => k.Time).ToArray() : new[] { new GradientColorKey(Color.White, 0f) };
        alphaKeys = alphas.Length > 0 ? alphas.OrderBy(k => k.Time).ToArray() : new[] { new GradientAlphaKey(1f, 0f) };
    }

    public Color Evaluate(float t)
    {
        Color c = colorKeys[0].Color;
        if (t >= colorKeys[^1].Time) c = colorKeys[^1].Color;
        else
            for (int i = 0; i < colorKeys.Length - 1; i++)
            {
                var a = colorKeys[i];
                var b = colorKeys[i + 1];
                if (t < a.Time) break;
                // When the first two keys share a time and t equals it, the factor 1 picks the
                // second and avoids 0/0.
                if (t <= b.Time) { c = Color.Lerp(a.Color, b.Color, b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f); break; }
            }

        float alpha = alphaKeys[0].Alpha;
        if (t >= alphaKeys[^1].Time) alpha = alphaKeys[^1].Alpha;
        else
            for (int i = 0; i < alphaKeys.Length - 1; i++)
            {
                var a = alphaKeys[i];
                var b = alphaKeys[i + 1];
                if (t < a.Time) break;
                // Alpha 1 at time 0.5 and 0 at time 1 give 0.5 at t = 0.75.
                if (t <= b.Time) { alpha = Mathf.Lerp(a.Alpha, b.Alpha, b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f); break; }
            }
        return c.WithAlpha(alpha);
    }
}
