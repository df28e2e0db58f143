using Tallyvale.Engine;

namespace Tallyvale.Tests.UI;

/// <summary>
/// Base for interface tests: a fresh headless context per test, with a private resource override folder. The shipped
/// fonts and art are left out unless asked for, so each test decides which art exists.
/// </summary>
public abstract class UITest : IDisposable
{
    protected UITest(bool shippedArt = false)
    {
        var options = EngineOptions.ForTests();
        if (!shippedArt) options.ResourceRoots = BareResources.Roots(options.DataFolder!);
        Host = new HeadlessHost(options);
    }

    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;
    protected string DataFolder => Context.Options.DataFolder!;

    /// <summary>Writes an app resource that shadows the shipped one (must happen before its first load).</summary>
    protected void WriteResource(string path, string text)
    {
        string file = Path.Combine(DataFolder, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    protected void WriteResource(string path, byte[] data)
    {
        string file = Path.Combine(DataFolder, "Resources", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, data);
    }

    public virtual void Dispose()
    {
        string folder = DataFolder;
        Host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
