using System.Numerics;
using Tallyvale.Engine;
using Time = Tallyvale.Engine.Time;

namespace Tallyvale.Desktop.Tests.Window;

/// <summary>
/// A calm screen left alone is drawn at a lower rate with the 3-D view shown again between redraws; input, play or
/// a resize bring the full rate back on the frame they happen.
/// </summary>
public sealed class IdlePacerTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly HeadlessHost host = new(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
    private double now;

    public void Dispose() => host.Dispose();

    /// <summary>Steps one frame (input given before it is committed by the step) and lets the pacer judge it.</summary>
    private IdlePacer Frame1(IdlePacer pacer, Action<Engine.Input>? input = null, double seconds = Frame)
    {
        input?.Invoke(host.Context.Input);
        host.Step();
        now += seconds;
        pacer.Observe(host.Context, now);
        return pacer;
    }

    /// <summary>Runs the given seconds of frames; returns how many drew the view and how many were idle.</summary>
    private (int Frames, int Views, int Idle) Run(IdlePacer pacer, double seconds, double frame = Frame)
    {
        int frames = 0, views = 0, idle = 0;
        for (double t = 0; t < seconds - 1e-9; t += frame)
        {
            Frame1(pacer, null, frame);
            frames++;
            if (pacer.DrawView) views++;
            if (pacer.Idle) idle++;
        }
        return (frames, views, idle);
    }

    [Fact]
    public void a_calm_screen_left_alone_drops_to_the_idle_rate_and_redraws_its_view_one_frame_in_three()
    {
        host.Context.Device.CalmScreen = true;
        var pacer = new IdlePacer();
        // Quiet for less than the wait: every frame in full.
        Assert.Equal((84, 84, 0), Run(pacer, 1.4));
        Assert.Equal(60, pacer.FrameRate(60));
        Run(pacer, 0.2);
        Assert.True(pacer.Idle);
        Assert.Equal(30, pacer.FrameRate(60));
        Assert.Equal(20, pacer.FrameRate(20));
        Assert.Equal(30, pacer.FrameRate(0));
        var (frames, views, idle) = Run(pacer, 3, 1.0 / 30);
        Assert.Equal((90, 30, 90), (frames, views, idle));
    }

    public static TheoryData<string, Action<Engine.Input>> Inputs => new()
    {
        { "a key", i => i.TapKey(Key.Space) },
        { "a click", i => { i.SetPointer(new Vector2(10, 10), true); } },
        { "the pointer moving", i => i.SetPointer(new Vector2(200, 300), false) },
        { "the wheel", i => i.Scroll(1f) },
        { "typing", i => i.Type('a') },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void the_first_input_brings_the_full_rate_back_on_its_own_frame(string what, Action<Engine.Input> give)
    {
        host.Context.Device.CalmScreen = true;
        var pacer = new IdlePacer();
        Run(pacer, 2);
        Assert.True(pacer.Idle, what);
        Frame1(pacer, give);
        Assert.False(pacer.Idle, what);
        Assert.True(pacer.DrawView, what);
        Assert.Equal(60, pacer.FrameRate(60));
        // And it stays at full rate until the screen has been quiet again for the whole wait.
        Assert.Equal(0, Run(pacer, IdlePacer.QuietSeconds - 0.1).Idle);
    }

    [Fact]
    public void play_is_never_paced_however_long_no_input_comes()
    {
        host.Context.Device.CalmScreen = false;
        var pacer = new IdlePacer();
        Assert.Equal((600, 600, 0), Run(pacer, 10));
        Assert.Equal(60, pacer.FrameRate(60));
        host.Context.Device.CalmScreen = true;
        Run(pacer, 2);
        Assert.True(pacer.Idle);
        // Play starting again (from the menu's own button, say) is full rate at once.
        host.Context.Device.CalmScreen = false;
        Frame1(pacer);
        Assert.Equal((false, true), (pacer.Idle, pacer.DrawView));
    }

    [Fact]
    public void switched_off_it_draws_every_frame()
    {
        host.Context.Device.CalmScreen = true;
        Assert.Equal((600, 600, 0), Run(new IdlePacer(enabled: false), 10));
    }

    [Fact]
    public void a_resized_window_gets_a_new_view_at_once()
    {
        host.Context.Device.CalmScreen = true;
        var pacer = new IdlePacer();
        Run(pacer, 2);
        while (pacer.DrawView) Frame1(pacer);
        host.Context.Screen.Width = 700;
        Frame1(pacer);
        Assert.Equal((true, true), (pacer.Idle, pacer.DrawView));
    }

    [Fact]
    public void a_frozen_world_redraws_its_view_more_rarely_still()
    {
        host.Context.Device.CalmScreen = true;
        var pacer = new IdlePacer();
        Run(pacer, 2);
        Time.TimeScale = 0f;
        var (frames, views, _) = Run(pacer, 4, 1.0 / 30);
        Assert.Equal(120, frames);
        Assert.Equal(10, views);
    }
}
