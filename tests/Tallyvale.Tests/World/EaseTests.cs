/*
 * Checks the easing curves against known points, such as 0.5 cubed giving 0.125 for InCubic. Curve
 * turns the name in each data row into the function to call, so a failing row shows a readable
 * name.
 */
using Tallyvale.UI;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class EaseTests
{
    /// <summary>
    /// The rows at -0.5 and 2 for OutElastic show input outside 0 to 1 being held to the end values
    /// 0 and 1.
    /// </summary>
    public static TheoryData<string, float, float> Values => new()
    {
        { "Linear", 0.3f, 0.3f },
        { "OutCubic", 0.5f, 0.875f },
        { "InCubic", 0.5f, 0.125f },
        { "InOutSine", 0.5f, 0.5f },
        { "InOutSine", 0.25f, 0.14644661f },
        { "OutBack", 0f, 0f },
        { "OutBack", 1f, 1f },
        { "OutBack", 0.5f, 1.0876975f },
        { "OutElastic", 0f, 0f },
        { "OutElastic", 1f, 1f },
        { "OutElastic", -0.5f, 0f },
        { "OutElastic", 2f, 1f },
        { "OutElastic", 0.1f, 1.25f },
        { "Punch", 0f, 0f },
        { "Punch", 1f, 0f },
        { "Punch", 0.5f, 0.5f },
    };

    private static Func<float, float> Curve(string name) => name switch
    {
        "Linear" => Ease.Linear,
        "OutCubic" => Ease.OutCubic,
        "InCubic" => Ease.InCubic,
        "InOutSine" => Ease.InOutSine,
        "OutBack" => Ease.OutBack,
        "OutElastic" => Ease.OutElastic,
        "Punch" => Ease.Punch,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The last argument compares to five decimal places, not five significant digits.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Curve_values(string curve, float t, float expected) =>
        Assert.Equal(expected, Curve(curve)(t), 5);

    [Fact]
    public void OutBack_peaks_near_1_1_around_0_58()
    {
        // Scans 1001 points in steps of 0.001; the strict comparison keeps the first t that
        // reaches the highest value.
        float best = 0, at = 0;
        for (int i = 0; i <= 1000; i++)
        {
            float t = i / 1000f, v = Ease.OutBack(t);
            if (v > best) { best = v; at = t; }
        }
        Assert.InRange(best, 1.09f, 1.11f);
        Assert.InRange(at, 0.55f, 0.61f);
    }

    [Fact]
    public void Curves_other_than_elastic_do_not_clamp() => Assert.Equal(8f, Ease.InCubic(2f));
}
