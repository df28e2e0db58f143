/*
 * Checks a row of answer panels as a scene object: which panel lies under a position, how the row
 * is laid out, how its colours and sizes react to choosing and resolving, and how it leaves once
 * passed. Make builds the rows with the correct answer on panel 0, so resolving another index is a
 * wrong answer. Result colours are read after half a second of stepped frames, and vectors are
 * compared through Vec3Tol because the panel widths are fractions.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.World;

namespace Tallyvale.Tests.Core;

public sealed class GateRowTests : CoreTest
{
    /// <summary>
    /// The options count up from 10, so Make(3) offers 10, 11 and 12, and only index 0 matches the
    /// answer of 5 + 5.
    /// </summary>
    private static GateRow Make(int options, float roadWidth = 8f)
    {
        var opts = Enumerable.Range(10, options).ToArray();
        var q = new MathQuestion("5 + 5", 10, opts, 0);
        return GateRow.Create(new SceneObject("World").Transform, q, roadWidth, 3, 1);
    }

    /// <summary>
    /// Three panels on a road 8 wide take 2.667 each and meet at -1.333 and 1.333, which is why
    /// -1.34 and -1.33 fall on different panels. With two panels, 0 itself belongs to the right
    /// one. Positions beyond the road, such as -9 and 9, count for the outermost panel.
    /// </summary>
    [Theory]
    [InlineData(2, -0.01f, 0)]
    [InlineData(2, 0f, 1)]
    [InlineData(2, -9f, 0)]
    [InlineData(2, 9f, 1)]
    [InlineData(3, -1.34f, 0)]
    [InlineData(3, -1.33f, 1)]
    [InlineData(3, 1.34f, 2)]
    [InlineData(3, 4f, 2)]
    public void Panel_under_x(int options, float x, int panel) => Assert.Equal(panel, Make(options).PanelIndexAt(x));

    [Fact]
    public void Row_is_named_parented_and_built_with_one_panel_per_option()
    {
        var row = Make(3);
        Assert.Equal("GateRow_3", row.SceneObject.Name);
        Assert.NotNull(row.Transform.Find("Sign"));
        for (int i = 0; i < 3; i++) Assert.NotNull(row.Transform.Find("Panel_" + i));
        Assert.Equal(new System.Numerics.Vector3(-8f / 3f, 2.1f, 0f), row.PanelWorldCenter(0), new Vec3Tol(0.001f));
        // An index past the end is held to the last panel, so 7 gives the centre of panel 2.
        Assert.Equal(row.PanelWorldCenter(2), row.PanelWorldCenter(7));
        Assert.Equal("5 + 5 = ?", row.SignText!.Value);
        Assert.Equal(["10", "11", "12"], Enumerable.Range(0, 3).Select(i => row.AnswerText(i).Value));
        // numbers sit high on their panels, above the 2.7 m the crowd's badge reaches
        var label = row.AnswerText(1).RectTransform!;
        Assert.Equal(0f, label.Position.X, 0.001f);
        Assert.Equal(3.35f, label.Position.Y, 0.001f);
    }

    [Fact]
    public void Resolve_lights_the_chosen_and_the_correct_panels()
    {
        var row = Make(3);
        Assert.False(row.Resolve(2));
        Assert.True(row.Resolved);
        Host.StepSeconds(0.5f);
        Assert.Equal(Palette.GateWrong, row.PanelMaterial(2).Color);
        Assert.Equal(Palette.GateCorrect, row.PanelMaterial(0).Color);
        Assert.Equal(0.08f, row.PanelMaterial(1).Color.A, 0.0001f);
        Assert.Equal(Palette.GateText, row.AnswerText(0).Color);
        // Only the correct number keeps its full colour; the wrongly chosen one dims just like the
        // one nobody picked.
        Assert.Equal(0.35f, row.AnswerText(1).Color.A, 0.0001f);
        Assert.Equal(0.35f, row.AnswerText(2).Color.A, 0.0001f);
        Assert.Equal(new System.Numerics.Vector3(8f / 3f - 0.12f, 4.2f, 1f), row.Panel(2).LocalScale, new Vec3Tol(0.001f));
    }

    [Fact]
    public void the_chosen_panel_is_lit_and_the_one_left_goes_back()
    {
        var row = Make(3);
        row.Choose(1);
        Assert.Equal(Palette.GateChosen, row.PanelMaterial(1).Color);
        Assert.Equal(Palette.GatePanel, row.PanelMaterial(0).Color);
        row.Choose(2);
        Assert.Equal(Palette.GatePanel, row.PanelMaterial(1).Color);
        Assert.Equal(Palette.GateChosen, row.PanelMaterial(2).Color);
        Assert.Equal(2, row.Chosen);
        // once answered, the result's colours stay
        row.Resolve(2);
        Host.StepSeconds(0.5f);
        row.Choose(0);
        Assert.Equal(Palette.GateWrong, row.PanelMaterial(2).Color);
        Assert.Equal(Palette.GateCorrect, row.PanelMaterial(0).Color);
    }

    /// <summary>
    /// The rows fit distance / 20 held between 1 and 1.9: 30 gives 1.5, while 80 would give 4 and
    /// stops at 1.9.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(30f, 1.5f)]
    [InlineData(80f, 1.9f)]
    public void a_far_row_s_numbers_grow_until_it_comes_near(float fromCamera, float growth)
    {
        var row = Make(3);
        row.GrowForDistance(fromCamera);
        Assert.Equal(growth, row.AnswerText(0).Transform.LocalScale.X, 0.001f);
        Assert.Equal(growth, row.AnswerText(2).Transform.LocalScale.Y, 0.001f);
        row.Resolve(0);
        Assert.Equal(1f, row.AnswerText(0).Transform.LocalScale.X, 0.001f);
    }

    /// <summary>
    /// The height follows the distance behind zero in proportion, half of LiftDistance giving half
    /// of LiftHeight, and stops at LiftHeight. An unresolved row stays on the ground even at -5,
    /// and the panels still show just after passing, at -0.3.
    /// </summary>
    [Theory]
    [InlineData(false, -5f, 0f, true)]
    [InlineData(true, 2f, 0f, true)]
    [InlineData(true, 0f, 0f, true)]
    [InlineData(true, -0.3f, 0.224f, true)]
    [InlineData(true, -GateRow.LiftDistance / 2f, GateRow.LiftHeight / 2f, false)]
    [InlineData(true, -GateRow.LiftDistance, GateRow.LiftHeight, false)]
    [InlineData(true, -9f, GateRow.LiftHeight, false)]
    public void A_passed_row_drops_its_panels_and_lifts_away_as_the_crowd_leaves_it(bool resolved, float z, float y, bool panels)
    {
        var row = Make(3);
        if (resolved) row.Resolve(0);
        row.MoveZ(z);
        Host.Step();
        Assert.Equal(y, row.Transform.LocalPosition.Y, 0.001f);
        Assert.Equal(z, row.Z, 0.001f);
        Assert.Equal(panels, row.PanelsShown);
    }

    private sealed class Vec3Tol(float tol) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() <= tol;
        /// <summary>
        /// Vectors within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves them all.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
