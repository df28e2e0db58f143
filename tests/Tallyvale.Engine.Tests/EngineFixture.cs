using Tallyvale.Engine;

namespace Tallyvale.Engine.Tests;

/// <summary>Base for tests that need a fresh engine context; disposes it after the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest() { Host = new HeadlessHost(); }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;

    public virtual void Dispose()
    {
        string? folder = Context.Options.DataFolder;
        Host.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
