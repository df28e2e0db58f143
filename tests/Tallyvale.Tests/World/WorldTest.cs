using Tallyvale.Engine;

namespace Tallyvale.Tests.World;

/// <summary>Base for world tests that need an engine context: a fresh headless host per test, so caches start empty.</summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest() { Host = new HeadlessHost(); }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;

    public virtual void Dispose()
    {
        string? folder = Context.Options.DataFolder;
        Host.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
