namespace Tallyvale.Engine;

/// <summary>
/// Runs the engine without window, audio or GPU, stepping a fixed frame time: deterministic tests and tools. The host
/// owns its context, current in the flow that made the host; hosts in other flows run beside it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, int width = 1080, int height = 1920)
    {
        Context = EngineContext.Start(options ?? EngineOptions.ForTests());
        Context.Screen.Width = width;
        Context.Screen.Height = height;
    }

    public EngineContext Context { get; private set; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Sets up the scene of a fresh context that took over after one asked for a successor.</summary>
    public Action<EngineContext>? SetupSuccessor { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    private void StepOnce()
    {
        Context.Step(FrameTime);
        if (!Context.SuccessorRequested) return;
        int w = Context.Screen.Width, h = Context.Screen.Height;
        Context = Context.StartSuccessor();
        Context.Screen.Width = w;
        Context.Screen.Height = h;
        SetupSuccessor?.Invoke(Context);
    }

    /// <summary>Steps frames worth the given seconds of real time.</summary>
    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds; false when it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    public void Dispose() => Context.End();
}
