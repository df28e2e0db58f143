using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class QualityGovernorTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Feeds frames of the given length for the given seconds; returns the tier after.</summary>
    private static QualityTier Run(QualityGovernor g, float frameSeconds, float seconds)
    {
        for (float t = 0f; t < seconds; t += frameSeconds) g.Observe(frameSeconds, Budget);
        return g.Tier;
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", QualityTier.Low)]
    [InlineData("softpipe", QualityTier.Low)]
    [InlineData("Google SwiftShader", QualityTier.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", QualityTier.High)]
    [InlineData("", QualityTier.High)]
    public void The_first_guess_comes_from_the_renderer(string renderer, QualityTier expected) =>
        Assert.Equal(expected, QualityGovernor.GuessFromRenderer(renderer));

    [Theory]
    [InlineData("low", QualityTier.Low)]
    [InlineData(" Medium ", QualityTier.Medium)]
    [InlineData("HIGH", QualityTier.High)]
    [InlineData("auto", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void A_setting_pins_a_tier_or_leaves_it_to_the_frame_times(string? setting, QualityTier? expected) =>
        Assert.Equal(expected, QualityGovernor.ParsePin(setting));

    [Fact]
    public void Steps_down_only_after_a_second_over_budget()
    {
        var g = new QualityGovernor(QualityTier.High);
        Assert.Equal(QualityTier.High, Run(g, 0.025f, 0.9f));
        Assert.Equal(QualityTier.Medium, Run(g, 0.025f, 0.2f));
        // The count starts again in the new tier: 0.1 s after the step, then 0.8 s more.
        Assert.Equal(QualityTier.Medium, Run(g, 0.025f, 0.8f));
        Assert.Equal(QualityTier.Low, Run(g, 0.025f, 0.2f));
        Assert.Equal(1f, g.RenderScale);
        Assert.Equal(2, g.Changes);
    }

    [Fact]
    public void Below_the_low_tier_the_view_loses_resolution_down_to_seventy_percent_and_no_further()
    {
        var g = new QualityGovernor(QualityTier.Low);
        Assert.Equal(1f, g.RenderScale);
        var scales = new List<float>();
        for (int i = 0; i < 60 * 10; i++)
        {
            g.Observe(0.05f, Budget);
            if (scales.Count == 0 || scales[^1] != g.RenderScale) scales.Add(g.RenderScale);
        }
        Assert.Equal(new[] { 1f, 0.9f, 0.8f, 0.7f }, scales);
        Assert.Equal(QualityTier.Low, g.Tier);
        Assert.Equal(QualityGovernor.MinRenderScale, g.RenderScale);
    }

    [Fact]
    public void Frames_only_just_over_budget_step_down_and_frames_only_just_under_stay()
    {
        var under = new QualityGovernor(QualityTier.Low);
        Run(under, Budget * 0.98f, 30f);
        Assert.Equal((QualityTier.Low, 1f), (under.Tier, under.RenderScale));
        var over = new QualityGovernor(QualityTier.Low);
        Run(over, Budget * 1.03f, 1.2f);
        Assert.Equal((QualityTier.Low, 0.9f), (over.Tier, over.RenderScale));
    }

    public static TheoryData<float[], float> Mixes => new()
    {
        // Nine frames just under the budget and one far over: 58.8 fps on average, so the view steps down.
        { new[] { 0.015f, 0.015f, 0.015f, 0.015f, 0.015f, 0.015f, 0.015f, 0.015f, 0.015f, 0.035f }, 0.9f },
        // Most frames just over the budget but the average under it (62.5 fps): it stays.
        { new[] { 0.0175f, 0.0175f, 0.0175f, 0.0175f, 0.01f }, 1f },
        // Hitches of 80 ms among fast frames (shaders compiled at first use) count as two budgets each: it stays.
        { new[] { 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.014f, 0.08f }, 1f },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void The_frame_rate_of_each_second_decides_not_how_many_frames_miss(float[] pattern, float scale)
    {
        var g = new QualityGovernor(QualityTier.Low);
        // Two seconds and a bit: one measured second may straddle the start.
        for (int i = 0; g.Changes == 0 && i < 140; i++) g.Observe(pattern[i % pattern.Length], Budget);
        Assert.Equal(scale, g.RenderScale);
    }

    [Fact]
    public void A_single_spike_or_stall_does_not_step_down()
    {
        var g = new QualityGovernor(QualityTier.High);
        for (int i = 0; i < 600; i++) g.Observe(i % 20 == 0 ? 0.04f : 0.014f, Budget);
        g.Observe(2f, Budget);
        Assert.Equal(QualityTier.High, g.Tier);
        Assert.Equal(0, g.Changes);
    }

    [Fact]
    public void Steps_up_after_several_seconds_well_under_budget_but_not_when_only_just_under()
    {
        var g = new QualityGovernor(QualityTier.Low);
        Assert.Equal(QualityTier.Low, Run(g, 0.015f, 20f));
        Assert.Equal(QualityTier.Low, Run(g, 0.008f, QualityGovernor.UpAfterSeconds - 0.5f));
        Assert.Equal(QualityTier.Medium, Run(g, 0.008f, 1f));
        Assert.Equal(QualityTier.High, Run(g, 0.008f, QualityGovernor.UpAfterSeconds + 0.1f));
        Assert.Equal(QualityTier.High, Run(g, 0.008f, 60f));
    }

    [Fact]
    public void A_tier_left_for_being_too_slow_is_never_tried_again()
    {
        // Medium is fast, High is slow: a naive governor would swing between them for ever.
        var g = new QualityGovernor(QualityTier.Medium);
        for (int i = 0; i < 60 * 120; i++) g.Observe(g.Tier == QualityTier.High ? 0.022f : 0.009f, Budget);
        Assert.Equal(QualityTier.Medium, g.Tier);
        Assert.Equal(2, g.Changes);
    }

    [Fact]
    public void A_pinned_tier_stays_whatever_the_frame_times()
    {
        var g = new QualityGovernor(QualityTier.Low, QualityTier.High);
        Assert.True(g.Pinned);
        Assert.Equal(QualityTier.High, Run(g, 0.05f, 10f));
        Assert.Equal(1f, g.RenderScale);
        Assert.Equal(0, g.Changes);
    }
}
