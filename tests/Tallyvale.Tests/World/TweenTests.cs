/*
 * Pins down the frame-by-frame timing of Tween.Run and Tween.Stop. Tests start a tween on an owner
 * object, advance the headless host by whole frames and compare a shared log in which progress
 * values and the done callback appear in call order. Run makes the first step itself, later steps
 * come one per frame, and the finished tween repeats progress 1 together with done one frame after
 * reaching it. The remaining tests cover delay, time scale, stopping, and the loss of the owner or
 * of the hidden host object.
 */
using Tallyvale.Engine;
using Tallyvale.UI;
using Tallyvale.Tests.UI;
using Tallyvale.World;

namespace Tallyvale.Tests.World;

public class TweenTests : UITest
{
    private readonly List<string> log = new();
    private readonly SceneObject owner;

    public TweenTests()
    {
        Host.FrameTime = 0.0625f; // exact in binary, so progress values compare exactly; tweens last 4 frames
        // Run advances by the current frame at once, so a frame of the new length must have passed
        // before a tween starts. This gives 0.0625 / 0.25 = 0.25 as the first logged value.
        Host.Step();
        owner = new SceneObject("Owner");
    }

    /// <summary>
    /// Rounds to two decimals and drops trailing zeros, so full progress is logged as "1". The
    /// invariant culture keeps the decimal point on machines that would print a comma.
    /// </summary>
    private void Step(float k) => log.Add(k.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    private void Done() => log.Add("done");

    [Fact]
    public void First_step_is_inside_run_and_done_comes_one_frame_after_the_end()
    {
        Tween.Run(owner, 0.25f, Step, null, Done);
        Assert.Equal(["0.25"], log);
        Host.Step(3);
        Assert.Equal(["0.25", "0.5", "0.75", "1"], log);
        Host.Step();
        // Progress reached 1 in the frame before. This frame repeats the step at 1 and then calls
        // done.
        Assert.Equal(["0.25", "0.5", "0.75", "1", "1", "done"], log);
        Host.Step(3);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void The_ease_is_applied_to_the_progress()
    {
        Tween.Run(owner, 0.25f, Step, Ease.InCubic);
        Host.Step(4);
        // Cubes of the progress: 0.25 gives 0.0156, 0.5 gives 0.125 and 0.75 gives 0.4219, each
        // rounded by Step.
        Assert.Equal(["0.02", "0.13", "0.42", "1", "1"], log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Zero_duration_steps_once_and_finishes_inside_run(float duration)
    {
        Tween.Run(owner, duration, Step, Ease.OutBack, Done);
        // No frame is stepped here, so both callbacks must already have run when Run returns. A
        // negative duration counts as zero.
        Assert.Equal(["1", "done"], log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delay_waits_before_the_first_step(bool unscaled)
    {
        Tween.Run(owner, 0.125f, Step, null, Done, unscaled, delay: 0.125f);
        Assert.Empty(log);
        Host.Step();
        Assert.Empty(log);
        // The delay of 0.125 s is two frames long. The first step falls in the very frame that
        // ends it, at 0.0625 / 0.125 = 0.5.
        Host.Step();
        Assert.Equal(["0.5"], log);
        Host.Step(2);
        Assert.Equal(["0.5", "1", "1", "done"], log);
    }

    [Fact]
    public void Zero_duration_after_a_delay_finishes_when_the_delay_ends()
    {
        Tween.Run(owner, 0f, Step, null, Done, delay: 0.0625f);
        Assert.Empty(log);
        Host.Step();
        Assert.Equal(["1", "done"], log);
    }

    [Fact]
    public void Scaled_tweens_freeze_at_time_scale_zero_and_unscaled_ones_run_on()
    {
        var scaled = new List<float>();
        var unscaled = new List<float>();
        Time.TimeScale = 0f;
        // The new scale must be in force for a whole frame first, or the step made inside Run
        // would still use the old frame time.
        Host.Step();
        Tween.Run(owner, 0.25f, scaled.Add);
        Tween.Run(owner, 0.25f, unscaled.Add, unscaled: true);
        Host.Step(2);
        Assert.Equal([0f, 0f, 0f], scaled);
        Assert.Equal([0.25f, 0.5f, 0.75f], unscaled);
        Time.TimeScale = 1f;
        Host.Step();
        // The frozen tween has kept its place at 0 and takes its first real step now.
        Assert.Equal([0f, 0f, 0f, 0.25f], scaled);
    }

    [Fact]
    public void Stop_ends_a_tween_where_it_stands()
    {
        var handle = Tween.Run(owner, 0.25f, Step, null, Done);
        Host.Step();
        Tween.Stop(handle);
        Host.Step(6);
        Assert.Equal(["0.25", "0.5"], log);
        // Stopping a handle twice, or stopping null, must be accepted without an exception.
        Tween.Stop(handle);
        Tween.Stop(null);
    }

    [Fact]
    public void Stop_of_a_finished_or_absent_handle_does_nothing_even_without_a_host()
    {
        Tween.Stop(null);
        var done = Tween.Run(owner, 0f, Step);
        Tween.Run(owner, 0.25f, Step, null, Done);
        // This handle's tween ended inside Run. Stopping it must not touch the second tween, which
        // goes on to log done.
        Tween.Stop(done);
        Host.Step(5);
        Assert.Equal("done", log[^1]);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("component")]
    [InlineData("transform")]
    public void A_destroyed_owner_ends_the_tween_silently(string kind)
    {
        var probe = owner.AddComponent<Probe>();
        // Each kind of owner converts to TweenOwner. Destroying the scene object below takes its
        // component and transform with it, so all three cases must end alike.
        TweenOwner o = kind switch { "object" => owner, "component" => probe, _ => owner.Transform };
        Tween.Run(o, 0.25f, Step, null, Done);
        Host.Step();
        SceneObject.DestroyImmediate(owner);
        Host.Step(6);
        Assert.Equal(["0.25", "0.5"], log);
    }

    [Fact]
    public void Owner_destroyed_in_the_last_frame_gets_no_final_step()
    {
        Tween.Run(owner, 0.125f, Step, null, Done);
        Host.Step(); // progress 1 in this frame
        // The owner goes away between the frame that reached 1 and the one that would repeat it,
        // so neither the repeat nor done may follow.
        SceneObject.DestroyImmediate(owner);
        Host.Step(3);
        Assert.Equal(["0.5", "1"], log);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_so_that_frame_still_steps()
    {
        Tween.Run(owner, 0.25f, Step, null, Done);
        SceneObject.Destroy(owner);
        Host.Step(4);
        // 0.25 comes from Run and 0.5 from the frame in which the destruction is still pending.
        // Later frames add nothing.
        Assert.Equal(["0.25", "0.5"], log);
    }

    [Fact]
    public void Tweens_run_on_one_hidden_host_that_is_replaced_when_destroyed()
    {
        Tween.Run(owner, 0.25f, Step, null, Done);
        Tween.Run(owner, 0.25f, _ => { });
        var hosts = Context.Scene.Roots.Where(r => r.Name == "[Tweens]").ToList();
        var host = Assert.Single(hosts);
        Assert.NotNull(host.GetComponent<Tween>());

        // Both tweens live on this object, so destroying it ends them even though their owner is
        // still alive.
        SceneObject.DestroyImmediate(host);
        Host.Step(6);
        Assert.Equal(["0.25"], log); // ended with its host, without done

        // Run must notice that its host is gone and create a new one instead of using the dead
        // reference.
        Tween.Run(owner, 0f, Step, null, Done);
        Assert.Equal(["0.25", "1", "done"], log);
        Assert.Single(Context.Scene.Roots, r => r.Name == "[Tweens]" && r.IsAlive);
    }

    private sealed class Probe : Component { }
}
