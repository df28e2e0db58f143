using Tallyvale.Engine;

namespace Tallyvale.Tests.World;

/// <summary>
/// Base for world tests that need an engine context: a fresh headless host per test, so caches start empty.
/// Resources come from the test's own data folder first and, unless turned off, from the shipped folder.
/// </summary>
public abstract class WorldTest : IDisposable
{
    protected WorldTest(bool shippedResources = true)
    {
        var options = EngineOptions.ForTests();
        if (!shippedResources) options.ResourceRoots = new[] { Path.Combine(options.DataFolder!, "Resources") };
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;

    /// <summary>Writes an app resource into the test's override folder.</summary>
    protected void WriteResource(string path, byte[] bytes)
    {
        string full = Path.Combine(Context.Options.DataFolder!, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Context.Resources.ClearCache();
    }

    protected void WriteResource(string path, string text) => WriteResource(path, System.Text.Encoding.UTF8.GetBytes(text));

    public virtual void Dispose()
    {
        string? folder = Context.Options.DataFolder;
        Host.Dispose();
        if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
