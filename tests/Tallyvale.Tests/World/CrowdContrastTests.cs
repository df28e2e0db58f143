/*
 * Measures contrast between theme colours and checks that a crowd look follows the active theme.
 * The contrast tests read the Theme.All table directly: Ratio compares two colours through
 * Luminance, and Worlds supplies one case per table index. The blending test uses the host
 * instead, stepping its time so that WorldTheme moves the look's colours.
 */
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

/// <summary>
/// The player's crowd is seen against the road by luminance, not by hue alone: at least 3:1 against both road
/// stripes in every world, and the figures wear their world's colours once a world shows.
/// </summary>
public class CrowdContrastTests : WorldTest
{
    public static TheoryData<int> Worlds()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < Theme.All.Count; i++) data.Add(i);
        return data;
    }

    private static double Luminance(Color c)
    {
        // Undoes the sRGB curve, so channels must be in 0 to 1: 0.5 becomes about 0.21, not half
        // the light.
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger on top makes argument order irrelevant; the 0.05 keeps black from
        // dividing by zero. White on black gives 1.05 / 0.05 = 21.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void the_crowd_stands_three_to_one_from_both_road_stripes(int world)
    {
        var t = Theme.All[world];
        Assert.True(Ratio(t.Crowd, t.RoadA) >= 3.0, $"{t.Name}: crowd {Ratio(t.Crowd, t.RoadA):0.00}:1 on the first stripe");
        Assert.True(Ratio(t.Crowd, t.RoadB) >= 3.0, $"{t.Name}: crowd {Ratio(t.Crowd, t.RoadB):0.00}:1 on the second stripe");
    }

    [Fact]
    public void candy_land_s_curb_stands_out_from_its_pink_road_and_ground()
    {
        var candy = Theme.All[3];
        foreach (var curb in new[] { candy.CurbA, candy.CurbB })
        {
            Assert.True(Ratio(curb, candy.RoadA) >= 3.0, $"curb #{curb.ToHexRgb()} {Ratio(curb, candy.RoadA):0.00}:1 on the road");
            Assert.True(Ratio(curb, candy.GroundA) >= 2.0, $"curb #{curb.ToHexRgb()} {Ratio(curb, candy.GroundA):0.00}:1 on the ground");
        }
    }

    [Fact]
    public void the_figures_take_each_world_s_colours_and_blend_between_them()
    {
        var wt = new SceneObject("WorldTheme").AddComponent<WorldTheme>();
        wt.Build(SceneSetup.CreateLighting());
        var look = new RunnerLook(Palette.Player, Palette.PlayerHead);
        // Attached before the theme is set, so the instant change has a look to colour.
        wt.Crowd = look;
        wt.SetTheme(4, instant: true);
        Assert.Equal(Theme.All[4].Crowd, look.Body.Color);
        Assert.Equal(Theme.All[4].CrowdHead, look.Head.Color);
        wt.SetTheme(2, instant: false);
        Host.StepSeconds(WorldTheme.BlendSeconds / 2f);
        float l = look.Body.Color.R;
        // Half-way through, red must be at least 0.05 from both ends. This needs world 4's crowd
        // red to exceed world 2's by 0.1 or more, so other theme indices may not fit.
        Assert.InRange(l, Theme.All[2].Crowd.R + 0.05f, Theme.All[4].Crowd.R - 0.05f);
        // Brings the total to one and a half blend times, past the end, so exact equality can be
        // expected.
        Host.StepSeconds(WorldTheme.BlendSeconds);
        Assert.Equal(Theme.All[2].Crowd, look.Body.Color);
    }
}
