using Tallyvale.Engine.Rendering;

// Not Tests.Rendering: that namespace would hide Tallyvale.Engine.Rendering from sibling test folders.
namespace Tallyvale.Engine.Tests;

public class QualityGovernorTests
{
    private const float Budget = 1f / 60f;

    /// <summary>Feeds frames of the given length for the given seconds; returns the tier after.</summary>
    private static QualityTier Run(QualityGovernor g, float frameSeconds, float seconds) => Run(g, _ => frameSeconds, seconds);

    /// <summary>Feeds frames whose length depends on the governor's current step for the given seconds.</summary>
    private static QualityTier Run(QualityGovernor g, Func<QualityGovernor, float> frame, float seconds)
    {
        for (float t = 0f; t < seconds;)
        {
            float f = frame(g);
            g.Observe(f, Budget);
            t += f;
        }
        return g.Tier;
    }

    // Each step down cuts the work: high 25 ms, medium 20 ms, low 15 ms, and the low tier's smaller views less still.
    private static float Responsive(QualityGovernor g) =>
        g.Tier switch { QualityTier.High => 0.025f, QualityTier.Medium => 0.020f, _ => 0.015f * g.RenderScale };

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
        Assert.Equal(QualityTier.High, Run(g, Responsive, 0.9f));
        Assert.Equal(QualityTier.Medium, Run(g, Responsive, 0.2f));
        // The count starts again in the new tier: 0.1 s after the step, then 0.8 s more.
        Assert.Equal(QualityTier.Medium, Run(g, Responsive, 0.8f));
        Assert.Equal(QualityTier.Low, Run(g, Responsive, 0.25f));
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
            // Each smaller view is cheaper, but none is within the budget.
            g.Observe(0.05f * g.RenderScale, Budget);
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

    /// <summary>Runs the trace for the given seconds of paced play; returns when each step was entered.</summary>
    private static List<(double At, QualityTier Tier, float Scale)> Trace(QualityGovernor g, Func<double, QualityGovernor, float> frame, double seconds)
    {
        var steps = new List<(double, QualityTier, float)> { (0, g.Tier, g.RenderScale) };
        for (double t = 0; t < seconds;)
        {
            float f = frame(t, g);
            g.Observe(f, Budget);
            t += Math.Max(f, Budget);
            if (g.Tier != steps[^1].Item2 || g.RenderScale != steps[^1].Item3) steps.Add((t, g.Tier, g.RenderScale));
        }
        return steps;
    }

    [Fact]
    public void a_tier_left_for_being_too_slow_is_tried_again_after_waits_that_double()
    {
        // Medium is fast, High is slow: a naive governor would swing between them for ever.
        var g = new QualityGovernor(QualityTier.Medium);
        var steps = Trace(g, (_, q) => q.Tier == QualityTier.High ? 0.022f : 0.009f, 1000);
        Assert.Equal(QualityTier.Medium, g.Tier);
        var tries = steps.Where(s => s.Tier == QualityTier.High).Select(s => s.At).ToList();
        var leaves = steps.Skip(1).Where(s => s.Tier == QualityTier.Medium).Select(s => s.At).ToList();
        Assert.Equal(tries.Count, leaves.Count);
        // Each try lasts its second; each wait after leaving is at least twice the one before: 30, 60, 120, 240 s...
        Assert.All(tries.Zip(leaves), p => Assert.InRange(p.Second - p.First, 0.9, 1.2));
        var waits = leaves.Zip(tries.Skip(1), (left, back) => back - left).ToList();
        Assert.Equal(5, waits.Count);
        Assert.True(waits[0] >= QualityGovernor.RetryAfterSeconds, $"first wait {waits[0]:F1} s");
        for (int i = 1; i < waits.Count; i++)
            Assert.True(waits[i] >= 2 * waits[i - 1] - 1, $"wait {i}: {waits[i]:F1} s after {waits[i - 1]:F1} s");
    }

    [Fact]
    public void a_step_down_that_did_not_cut_the_frames_work_is_undone()
    {
        // Frames cost 25 ms whatever the tier (the work is not the renderer's): the step to medium is undone after
        // its second, and the governor stays at high instead of sinking to the bottom of the ladder.
        var g = new QualityGovernor(QualityTier.High);
        var steps = Trace(g, (_, _) => 0.025f, 8);
        Assert.Equal(new[] { QualityTier.High, QualityTier.Medium, QualityTier.High }, steps.Select(s => s.Tier));
        Assert.Equal((QualityTier.High, 1f, 1), (g.Tier, g.RenderScale, g.Undone));
        Assert.InRange(steps[2].At - steps[1].At, 0.9, 1.2);
    }

    [Fact]
    public void a_render_scale_slower_than_full_size_is_left_and_never_kept_after_a_loaded_second()
    {
        // Software GL at a small window: the low tier at full size takes 12 ms, any smaller view 20 ms (its upscale
        // costs more than the pixels it saves). The first 1.1 s are loaded (30 ms frames), as during warm-up.
        var g = new QualityGovernor(QualityTier.Low);
        var steps = Trace(g, (t, q) => t < 1.1 ? 0.03f : q.RenderScale < 1f ? 0.020f : 0.012f, 1000);
        Assert.Equal((QualityTier.Low, 1f), (g.Tier, g.RenderScale));
        // Back at full size within the first wait and a second or two, and never at a smaller view after that.
        var back = steps.First(s => s.At > 1.1 && s.Scale == 1f).At;
        Assert.InRange(back, 1.1, QualityGovernor.RetryAfterSeconds + 4);
        Assert.DoesNotContain(steps, s => s.At > back && s.Scale < 1f);
        Assert.InRange(g.Changes, 2, 4);
    }

    [Fact]
    public void each_step_that_does_help_is_kept()
    {
        // The work follows the steps (high 25 ms, medium 20 ms, low 15 ms at full size): two steps down and no undo.
        var g = new QualityGovernor(QualityTier.High);
        var steps = Trace(g, (_, q) => Responsive(q), 60);
        Assert.Equal(new[] { QualityTier.High, QualityTier.Medium, QualityTier.Low }, steps.Select(s => s.Tier));
        Assert.Equal((QualityTier.Low, 1f, 0), (g.Tier, g.RenderScale, g.Undone));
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
