using Tallyvale.Desktop.Graphics;
using Tallyvale.Engine;
using Tallyvale.Engine.Rendering;

namespace Tallyvale.Desktop.Tests.Rendering;

/// <summary>
/// Which tier a window draws at: a pin for the run wins over the player's setting (which the game hands the device),
/// the setting over the driver's guess, and only an unpinned, adapting control follows the frame times. A setting
/// changed while the game runs is followed at once.
/// </summary>
public sealed class QualityControlTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineOptions { DataFolder = null, EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    public static TheoryData<string, QualityTier?, string?, QualityTier, bool> Choices => new()
    {
        { "llvmpipe (LLVM 15.0.6, 256 bits)", null, null, QualityTier.Low, false },
        { "NVIDIA GeForce RTX 3060", null, null, QualityTier.High, false },
        { "NVIDIA GeForce RTX 3060", null, "medium", QualityTier.Medium, true },
        { "NVIDIA GeForce RTX 3060", null, "ultra", QualityTier.High, false },
        { "NVIDIA GeForce RTX 3060", QualityTier.Low, "high", QualityTier.Low, true },
        { "llvmpipe (LLVM 15.0.6, 256 bits)", QualityTier.High, null, QualityTier.High, true },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_first_frame_takes_the_pin_else_the_setting_else_the_guess(string renderer, QualityTier? pin, string? stored, QualityTier expected, bool pinned)
    {
        if (stored is not null) host.Context.Device.QualityPin = QualityGovernor.ParsePin(stored);
        var quality = new QualityControl(renderer, pin, adapt: true);
        quality.BeginFrame(host.Context);
        Assert.Equal((expected, pinned), (quality.Tier, quality.Governor.Pinned));
        Assert.Equal(TierSettings.For(expected), quality.Settings);
    }

    [Theory]
    [InlineData(true, null, QualityTier.Medium)]
    [InlineData(false, null, QualityTier.High)]
    [InlineData(true, "high", QualityTier.High)]
    public void Slow_frames_lower_the_tier_only_when_adapting_and_unpinned(bool adapt, string? stored, QualityTier expected)
    {
        if (stored is not null) host.Context.Device.QualityPin = QualityGovernor.ParsePin(stored);
        host.Context.Device.TargetFrameRate = 60;
        var quality = new QualityControl("NVIDIA GeForce RTX 3060", null, adapt);
        // Two seconds of frames that each take three budgets' work.
        for (int i = 0; i < 40; i++)
        {
            quality.LastWorkSeconds = 0.05f;
            quality.BeginFrame(host.Context);
        }
        Assert.Equal(expected, quality.Tier);
    }

    [Fact]
    public void A_restart_starts_from_the_guess_again_but_keeps_a_stored_pin()
    {
        var free = new QualityControl("NVIDIA GeForce RTX 3060", null, adapt: true);
        free.BeginFrame(host.Context);
        // A second and a bit of slow frames: one step down (the second after it, no faster, would undo it).
        for (int i = 0; i < 25; i++) { free.LastWorkSeconds = 0.05f; free.BeginFrame(host.Context); }
        Assert.NotEqual(QualityTier.High, free.Tier);
        free.Restart();
        Assert.Equal((QualityTier.High, 0), (free.Tier, free.Governor.Changes));

        host.Context.Device.QualityPin = QualityTier.Medium;
        var stored = new QualityControl("NVIDIA GeForce RTX 3060", null, adapt: true);
        stored.BeginFrame(host.Context);
        stored.Restart();
        Assert.Equal((QualityTier.Medium, true), (stored.Tier, stored.Governor.Pinned));
    }

    [Fact]
    public void a_setting_changed_while_running_is_followed_at_once_even_over_the_runs_pin()
    {
        var quality = new QualityControl("NVIDIA GeForce RTX 3060", QualityTier.Low, adapt: true);
        quality.BeginFrame(host.Context);
        Assert.Equal((QualityTier.Low, true), (quality.Tier, quality.Governor.Pinned));
        host.Context.Device.QualityPin = QualityTier.Medium;
        quality.BeginFrame(host.Context);
        Assert.Equal((QualityTier.Medium, true), (quality.Tier, quality.Governor.Pinned));
        host.Context.Device.QualityPin = null;
        quality.BeginFrame(host.Context);
        Assert.Equal((QualityTier.High, false), (quality.Tier, quality.Governor.Pinned));
    }
}
