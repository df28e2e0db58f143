/*
 * Checks that each HeadlessHost keeps its own clock, log and scene, and that EngineContext.Current
 * follows the host in use. A new scene object joins the context that is current when it is made,
 * so the order of creating hosts and objects matters. Ticker counts its updates and logs through
 * the static Log and Time, so ticks that reached the wrong host would change the compared numbers.
 */
namespace Tallyvale.Engine.Tests.Core;

public class EngineContextTests
{
    private static EngineOptions Quiet => new() { DataFolder = null, EchoLogToStderr = false };

    private sealed class Ticker : Component
    {
        public int Updates;
        public override void Update()
        {
            Updates++;
            // One line per update lets a test compare the log's length with the number of steps.
            Log.Warning("tick " + Time.FrameCount);
        }
    }

    [Fact]
    public async Task Hosts_on_separate_threads_keep_their_own_clock_log_and_scene()
    {
        var started = new Barrier(2);
        (int frames, int updates, int lines) Run(int steps)
        {
            using var host = new HeadlessHost(Quiet);
            var ticker = new SceneObject("ticker").AddComponent<Ticker>();
            // Both threads wait here until each has its host and ticker, so the two runs overlap
            // instead of following one another.
            started.SignalAndWait();
            for (int i = 0; i < steps; i++)
            {
                host.Step();
                Assert.Same(host.Context, EngineContext.Current);
                Thread.Yield();
            }
            return (Time.FrameCount, ticker.Updates, host.Context.Log.Recent.Count);
        }
        var a = Task.Run(() => Run(30));
        var b = Task.Run(() => Run(70));
        var (ra, rb) = (await a, await b);
        Assert.Equal((30, 30, 30), ra);
        Assert.Equal((70, 70, 70), rb);
    }

    [Fact]
    public void Two_hosts_in_one_flow_each_step_in_their_own_context()
    {
        using var first = new HeadlessHost(Quiet);
        var one = new SceneObject("one").AddComponent<Ticker>();
        using var second = new HeadlessHost(Quiet);
        var two = new SceneObject("two").AddComponent<Ticker>();
        // The second host was made last, so stepping the first one must make it current again, and
        // it stays current afterwards.
        first.Step(3);
        Assert.Same(first.Context, EngineContext.Current);
        second.Step(5);
        Assert.Equal((3, 5), (one.Updates, two.Updates));
        Assert.Equal((3, 5), (first.Context.Clock.FrameCount, second.Context.Clock.FrameCount));
    }

    [Fact]
    public void An_ended_host_is_no_longer_current_and_its_scene_is_gone()
    {
        var host = new HeadlessHost(Quiet);
        var obj = new SceneObject("kept");
        host.Dispose();
        Assert.False(EngineContext.HasCurrent);
        Assert.False(obj.IsAlive);
        Assert.Throws<InvalidOperationException>(() => host.Context.MakeCurrent());
    }
}
