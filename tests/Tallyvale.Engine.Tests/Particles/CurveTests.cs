/*
 * Checks the values that particle settings take over time: curves between keyframes, and gradients
 * whose colour and alpha have their own keys. Each test builds its object in place and compares
 * samples worked out by hand, to four decimals.
 */
using Tallyvale.Engine.Particles;

namespace Tallyvale.Engine.Tests;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Flat_tangent_keys_hold_and_end_on_their_values(float t, float expected)
    {
        var c = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.75f, 1f), new Keyframe(1f, 0f));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Fact]
    public void Ease_in_out_is_symmetric_and_linear_is_straight()
    {
        var e = AnimationCurve.EaseInOut(0f, 0.6f, 1f, 1.4f);
        Assert.Equal(1f, e.Evaluate(0.5f), 4);
        // A straight line would have risen 0.08 by t = 0.1; the limit is 0.064, so only a slow
        // start passes.
        Assert.True(e.Evaluate(0.1f) - 0.6f < 0.08f * 0.8f);
        Assert.Equal(0.75f, AnimationCurve.Linear(0f, 1f, 1f, 0f).Evaluate(0.25f), 4);
    }

    [Fact]
    public void Gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient(new[] { new GradientColorKey(new Color(1, 0, 0), 0f), new GradientColorKey(new Color(0, 0, 1), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });
        // At 0.25 the colour is a quarter of the way to blue, but alpha is halfway to its key at
        // 0.5.
        var c = g.Evaluate(0.25f);
        Assert.Equal(0.75f, c.R, 4);
        Assert.Equal(0.25f, c.B, 4);
        Assert.Equal(0.5f, c.A, 4);
        Assert.Equal(0f, g.Evaluate(0.9f).A, 4);
    }

    [Fact]
    public void Random_gradient_colour_is_a_point_of_the_gradient()
    {
        var g = new Gradient(new[] { new GradientColorKey(new Color(0, 0, 0), 0f), new GradientColorKey(new Color(1, 1, 1), 1f) }, Array.Empty<GradientAlphaKey>());
        var m = new MinMaxGradient(g, randomColor: true);
        // The second argument picks the point, so 0.9 is ignored; with no alpha keys, alpha is 1.
        Assert.Equal(0.3f, m.Evaluate(0.9f, 0.3f).R, 4);
        Assert.Equal(1f, m.Evaluate(0.9f, 0.3f).A, 4);
    }
}
