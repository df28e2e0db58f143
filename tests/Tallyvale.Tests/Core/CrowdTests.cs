/*
 * Checks the crowd's logical count against the figures that stand for it, along with their layout,
 * animation and label. Make builds a player or enemy crowd on the headless host from CoreTest, and
 * the tests then change the count and step frames to watch figures pop in, shrink away or glide.
 * Count, FigureCount and FallingCount are separate numbers: large crowds show fewer figures than
 * they count, and removed figures stay in the scene until their shrink is over.
 */
using System.Numerics;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Tests.Core;

public sealed class CrowdTests : CoreTest
{
    /// <summary>
    /// Init comes before SetCount, so the palette, the side and the config are in place when the
    /// first figures are made.
    /// </summary>
    private Crowd Make(int count, bool enemy = false, GameConfig? cfg = null)
    {
        var crowd = new SceneObject(enemy ? "Squad" : "Crowd").AddComponent<Crowd>();
        crowd.Init(cfg ?? new GameConfig(), Palette.Player, Palette.PlayerHead, enemy, null);
        crowd.SetCount(count, false);
        return crowd;
    }

    /// <summary>
    /// From 4 up, the radius is spacing × √figures: 0.48 × √50 = 3.3941, and it levels off at 3.4.
    /// Counts 0 and 1 share the fixed 0.35. At 500 the label still shows the full count although
    /// only 140 figures stand.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.35f)]
    [InlineData(1, 1, 0.35f)]
    [InlineData(4, 4, 0.96f)]
    [InlineData(50, 50, 3.3941f)]
    [InlineData(100, 100, 3.4f)]
    [InlineData(500, 140, 3.4f)]
    public void Figures_are_capped_and_the_radius_follows_the_spiral(int count, int figures, float radius)
    {
        var crowd = Make(count);
        Assert.Equal(count, crowd.Count);
        Assert.Equal(figures, crowd.FigureCount);
        Assert.Equal(radius, crowd.Radius, 0.001f);
        Assert.Equal(count.ToString(), crowd.LabelText);
        Assert.Equal(count > 0, crowd.BadgeShown);
    }

    /// <summary>
    /// Spacing is the smaller of 0.48 and 3.4 / √count. The two meet at about 50.2, so 50 keeps
    /// 0.48 and 51 is the first to shrink, to 3.4 / √51 = 0.4761.
    /// </summary>
    [Theory]
    [InlineData(10, 0.48f)]
    [InlineData(50, 0.48f)]
    [InlineData(51, 0.4761f)]
    [InlineData(100, 0.34f)]
    public void Spacing_shrinks_once_the_group_would_leave_the_road(int count, float spacing) =>
        Assert.Equal(spacing, Make(count).Spacing, 0.0005f);

    [Fact]
    public void Removing_more_than_exist_leaves_zero_and_returns_what_existed()
    {
        var crowd = Make(7);
        Assert.Equal(7, crowd.Remove(20));
        Assert.Equal(0, crowd.Count);
        Assert.False(crowd.BadgeShown);
        Assert.Equal(1f, crowd.LabelPunch);
        Host.StepSeconds(0.5f);
        Assert.Equal(0, crowd.Transform.ChildCount - 1); // only the badge is left once the figures shrank away
    }

    [Fact]
    public void Fallen_figures_shrink_on_an_ease_in_curve_and_go_when_gone_or_destroyed_elsewhere()
    {
        var crowd = Make(5);
        // Removal takes figures from the end, so with five members the indices 2 to 4 are the ones
        // that fall. Their transforms are held here because the crowd no longer lists them
        // afterwards.
        var fallen = Enumerable.Range(2, 3).Select(i => crowd.Figure(i).Transform).ToArray();
        float start = fallen[0].LocalScale.X;
        Host.FrameTime = 0.02f;
        // One step at the new frame time makes the frame in which Remove runs a 0.02 s one, which
        // the timing below counts on.
        Host.Step();
        crowd.Remove(3);
        Assert.All(fallen, f => Assert.True(f.SceneObject.IsAlive));
        Assert.Equal(3, crowd.FallingCount);
        // Destroying a falling figure from outside must not break the shrink loop; the crowd has
        // to drop it, which takes FallingCount from 3 to 2.
        SceneObject.DestroyImmediate(fallen[1].SceneObject);

        Host.Step(5); // 0.02 at once, then 0.10 more: k = 0.12 / 0.22
        // k is about 0.545, so the figures still have 1 - 0.162 = 84% of their scale: the curve
        // starts slowly.
        float k = 0.12f / Crowd.ShrinkSeconds;
        Assert.Equal(start * (1f - k * k * k), fallen[0].LocalScale.X, 0.0005f);
        Assert.Equal(2, crowd.FallingCount);

        Time.TimeScale = 0f; // a paused run holds them where they are
        Host.Step(20);
        Assert.Equal(start * (1f - k * k * k), fallen[2].LocalScale.X, 0.0005f);
        Time.TimeScale = 1f;

        // Six more steps bring the total to 0.24 s, past the 0.22 s shrink. The objects themselves
        // are checked one step later than the count.
        Host.Step(6);
        Assert.Equal(0, crowd.FallingCount);
        Host.Step();
        Assert.All(fallen, f => Assert.False(f.SceneObject.IsAlive));
        Assert.Equal(2, crowd.FigureCount);
    }

    [Fact]
    public void Added_members_pop_in_and_the_badge_punches()
    {
        var crowd = Make(2);
        crowd.Add(3);
        Assert.Equal(5, crowd.FigureCount);
        // A new figure starts at zero scale, read before any step; 0.4 s later it has reached its
        // full 0.58.
        Assert.Equal(Vector3.Zero, crowd.Figure(4).Transform.LocalScale);
        Host.StepSeconds(0.4f);
        Assert.Equal(0.58f, crowd.Figure(4).Transform.LocalScale.X, 0.001f);
        Assert.Equal(0f, crowd.LabelPunch);
        crowd.Add(0);
        Assert.Equal(5, crowd.Count);
    }

    [Fact]
    public void Members_are_held_inside_the_road_and_the_group_glides_to_its_target()
    {
        var crowd = Make(140);
        // With the centre at 3.4 and a radius of 3.4, outer figures would reach about 6.8, so the
        // 3.7 limit holds only if each member is clamped on its own.
        crowd.TargetX = 3.4f;
        Host.StepSeconds(2f);
        Assert.Equal(3.4f, crowd.CenterX, 0.001f);
        Assert.Equal(3.4f, crowd.Transform.Position.X, 0.001f);
        for (int i = 0; i < crowd.FigureCount; i++)
        {
            float x = crowd.Figure(i).Transform.Position.X;
            Assert.InRange(x, -3.7f - 0.01f, 3.7f + 0.01f);
        }
    }

    [Fact]
    public void Enemy_crowd_faces_the_player_and_mirrors_its_offsets()
    {
        var crowd = Make(20, enemy: true);
        Host.StepSeconds(2f);
        Assert.Equal(180f, crowd.Transform.LocalEulerAngles.Y, 0.01f);
        // The 180 degree turn negates X and Z in the world. Negating local X beforehand cancels
        // that half, so a squad member keeps its offset's side of the road and only the depth is
        // reversed.
        var offset = crowd.FormationOffset(3);
        Assert.Equal(-offset.X, crowd.Figure(3).Transform.LocalPosition.X, 0.01f);
        Assert.Equal(offset.Z, crowd.Figure(3).Transform.LocalPosition.Z, 0.01f);
    }

    [Fact]
    public void Clear_destroys_every_figure_at_once()
    {
        var crowd = Make(30);
        // No step follows: unlike Remove, Clear leaves nothing to shrink, and the radius falls
        // back to the value of an empty crowd.
        crowd.Clear();
        Assert.Equal(0, crowd.Count);
        Assert.Equal(0, crowd.FigureCount);
        Assert.Equal(0.35f, crowd.Radius);
    }
}
