/*
 * Covers routines, which are iterators started on a component and resumed as frames go by. Most
 * tests start Record, which logs a name before and after a single wait, then step the host and
 * look at which entries have appeared. Time moves only through those steps, so their number and
 * length decide which waits are over.
 */
using System.Collections;

namespace Tallyvale.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// The underscore keeps this type from hiding the Host property inherited from EngineTest,
    /// which the tests use for stepping.
    /// </summary>
    private sealed class Host_ : Component { }

    private static IEnumerator Record(List<string> log, Wait wait, string name)
    {
        log.Add(name + ":start");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_inside_StartRoutine_and_resumes_on_a_later_frame()
    {
        var host = new SceneObject("h").AddComponent<Host_>();
        var log = new List<string>();
        IEnumerator Body() { log.Add("a"); yield return null; log.Add("b"); yield return null; log.Add("c"); }
        var r = host.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        Host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        // The step that logs "c" also runs the iterator to its end, so no further frame is needed
        // before IsRunning turns false.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_realtime_waits_go_on()
    {
        var host = new SceneObject("h").AddComponent<Host_>();
        var log = new List<string>();
        host.StartRoutine(Record(log, Wait.Seconds(0.5f), "scaled"));
        host.StartRoutine(Record(log, Wait.Realtime(0.5f), "real"));
        Time.TimeScale = 0f;
        // A second goes by in real time but none in scaled time, so only the realtime wait can
        // end.
        Host.StepSeconds(1f);
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("scaled:end", log);
        Time.TimeScale = 1f;
        // Scaled time is now 0.45, just short of 0.5; had the second at scale 0 counted, the wait
        // would end here. The next 0.1 takes it to 0.55.
        Host.StepSeconds(0.45f);
        Assert.DoesNotContain("scaled:end", log);
        Host.StepSeconds(0.1f);
        Assert.Contains("scaled:end", log);
    }

    [Fact]
    public void A_routine_ends_silently_when_its_host_is_destroyed()
    {
        var obj = new SceneObject("h");
        var host = obj.AddComponent<Host_>();
        var log = new List<string>();
        var r = host.StartRoutine(Record(log, Wait.Seconds(0.1f), "x"));
        SceneObject.Destroy(obj);
        // A full second is ten times the wait, so a routine that outlived its object would have
        // logged its end.
        Host.StepSeconds(1f);
        Assert.Equal(new[] { "x:start" }, log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Deactivating_the_host_object_stops_its_routines()
    {
        var obj = new SceneObject("h");
        var host = obj.AddComponent<Host_>();
        var log = new List<string>();
        var r = host.StartRoutine(Record(log, Wait.Seconds(0.1f), "x"));
        obj.SetActive(false);
        Host.StepSeconds(0.5f);
        Assert.False(r.IsRunning);
        Assert.DoesNotContain("x:end", log);
    }

    [Fact]
    public void Until_task_nested_and_routine_yields_are_awaited()
    {
        var host = new SceneObject("h").AddComponent<Host_>();
        var log = new List<string>();
        var tcs = new TaskCompletionSource();
        bool flag = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-done"); }
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            log.Add("flag");
            yield return Wait.For(tcs.Task);
            log.Add("task");
            yield return Inner();
            log.Add("after-inner");
        }
        host.StartRoutine(Outer());
        // The condition is still false over three frames, so nothing after the first yield may
        // run.
        Host.Step(3);
        Assert.Empty(log);
        flag = true;
        Host.Step();
        Assert.Equal(new[] { "flag" }, log);
        tcs.SetResult();
        Host.Step();
        // One step logs "task" and also enters Inner up to its first yield, so starting a nested
        // iterator costs no extra frame.
        Assert.Equal(new[] { "flag", "task", "inner" }, log);
        Host.Step();
        // The same step finishes Inner and carries on with Outer, so returning from the nested
        // iterator costs no frame either.
        Assert.Equal("after-inner", log[^1]);
    }

    [Fact]
    public void StopRoutine_stops_only_that_routine()
    {
        var host = new SceneObject("h").AddComponent<Host_>();
        var log = new List<string>();
        var a = host.StartRoutine(Record(log, Wait.Seconds(0.1f), "a"));
        host.StartRoutine(Record(log, Wait.Seconds(0.1f), "b"));
        host.StopRoutine(a);
        Host.StepSeconds(0.5f);
        Assert.DoesNotContain("a:end", log);
        Assert.Contains("b:end", log);
    }

    [Fact]
    public void The_real_frame_time_is_clamped()
    {
        // Calls the context directly to get one frame of a chosen length: 5 seconds are cut to
        // 0.1.
        Context.Step(5f);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Time.TimeScale = 0.5f;
        Context.Step(0.02f);
        // 0.02 lies under the limit, so it passes unchanged and only DeltaTime is scaled: 0.02 *
        // 0.5 = 0.01.
        Assert.Equal(0.01f, Time.DeltaTime, 5);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime, 5);
    }
}
