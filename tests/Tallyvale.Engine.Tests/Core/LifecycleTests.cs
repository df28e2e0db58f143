/*
 * Pins down the order of component callbacks and the moment at which destruction takes effect.
 * Recorder adds the name of each callback to a static list, Spawner adds a Recorder from inside
 * Update, and Thrower fails on purpose. The tests move frames on with Host.Step or StepSeconds and
 * compare the list with the expected sequence.
 */
using System.Collections;

namespace Tallyvale.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so that entries outlive the component that wrote them and can be read after it
        /// is destroyed.
        /// </summary>
        public static List<string> Log = new();
        public string Tag = "";
        public override void Awake() => Log.Add("Awake");
        public override void OnEnable() => Log.Add($"OnEnable{Tag}");
        public override void Start() => Log.Add($"Start{Tag}");
        public override void Update() => Log.Add($"Update{Tag}");
        public override void LateUpdate() => Log.Add($"LateUpdate{Tag}");
        public override void OnDisable() => Log.Add($"OnDisable{Tag}");
        public override void OnDestroy() => Log.Add($"OnDestroy{Tag}");
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned;
        public override void Update()
        {
            // Awake and OnEnable have already run when AddComponent returns, so they are logged
            // without the tag, while Start and the later callbacks carry the "2".
            if (Spawned is null) { Spawned = AddComponent<Recorder>(); Spawned.Tag = "2"; }
        }
    }

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty list.
    /// </summary>
    public LifecycleTests() => Recorder.Log = new List<string>();

    [Fact]
    public void Components_follow_the_frame_order_and_end_with_disable_then_destroy()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        Host.Step(2);
        SceneObject.Destroy(obj);
        Assert.True(obj.IsAlive); // still there until the end of the frame
        // The doomed object still gets a full Update and LateUpdate in this frame; OnDisable and
        // OnDestroy come after them.
        Host.Step();
        Assert.False(obj.IsAlive);
        Assert.Equal(new[]
        {
            "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate",
            "Update", "LateUpdate", "OnDisable", "OnDestroy",
        }, Recorder.Log);
    }

    [Fact]
    public void A_component_added_during_update_starts_on_the_next_frame()
    {
        var spawner = new SceneObject("s").AddComponent<Spawner>();
        Host.Step();
        Assert.DoesNotContain("Start2", Recorder.Log);
        Host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start2", "Update2", "LateUpdate2" }, Recorder.Log);
        Assert.NotNull(spawner.Spawned);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_skips_their_updates()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        Host.Step();
        // Drops the entries of the first frame, so that what follows comes from the deactivation
        // alone.
        Recorder.Log.Clear();
        parent.SetActive(false);
        Host.Step();
        Assert.Equal(new[] { "OnDisable" }, Recorder.Log);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own flag, which the parent does not touch; ActiveInHierarchy
        // takes the parent into account.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // OnEnable is logged inside SetActive, with no step in between.
        Assert.Equal("OnEnable", Recorder.Log[^1]);
    }

    [Fact]
    public void DestroyImmediate_removes_now_and_destroys_children()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        // No step follows, so the whole subtree must be gone when this call returns.
        SceneObject.DestroyImmediate(parent);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(rec.IsAlive);
        Assert.Contains("OnDestroy", Recorder.Log);
        Assert.DoesNotContain(parent, Context.Scene.Roots);
    }

    [Fact]
    public void Destroy_with_a_delay_waits_in_scaled_time()
    {
        var obj = new SceneObject("later");
        SceneObject.Destroy(obj, 0.5f);
        Host.StepSeconds(0.4f);
        Assert.True(obj.IsAlive);
        // At scale 0 the next second adds nothing to the 0.4 already counted. The last 0.2 then
        // brings the total to 0.6, past the 0.5 delay.
        Time.TimeScale = 0f;
        Host.StepSeconds(1f);
        Assert.True(obj.IsAlive);
        Time.TimeScale = 1f;
        Host.StepSeconds(0.2f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void A_failing_update_is_logged_with_the_object_name()
    {
        // Boot makes the new context current, so the object lands in its scene and not in that of
        // Host.
        var ctx = EngineContext.Boot(new EngineOptions { DataFolder = null, EchoLogToStderr = false });
        new SceneObject("bad").AddComponent<Thrower>();
        ctx.Step(1 / 60f);
        ctx.Step(1 / 60f);
        // Two steps give two entries, so the exception neither escapes Step nor keeps the
        // component from being updated again.
        Assert.Equal(2, ctx.Log.Recent.Count(l => l.Contains("'bad'") && l.Contains("boom")));
    }

    private sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
