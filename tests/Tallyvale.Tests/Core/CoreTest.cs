using Tallyvale.Engine;

namespace Tallyvale.Tests.Core;

/// <summary>
/// Base for run-core tests: a fresh headless context with its own data and resource folders, the shipped strings
/// table in English (so texts are checked as the player reads them) and a fixed seed for the questions.
/// </summary>
public abstract class CoreTest : IDisposable
{
    protected CoreTest()
    {
        Root = Path.Combine(Path.GetTempPath(), "tallyvale-core-" + Guid.NewGuid().ToString("N"));
        ResourceRoot = Path.Combine(Root, "res");
        Directory.CreateDirectory(Path.Combine(ResourceRoot, "Tallyvale", "Localization"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale", "Localization", "strings.tsv"),
            Path.Combine(ResourceRoot, "Tallyvale", "Localization", "strings.tsv"));
        var options = EngineOptions.ForTests(Path.Combine(Root, "data"));
        options.ResourceRoots = new[] { ResourceRoot };
        Host = new HeadlessHost(options);
        Context.Device.Language = "en";
        Tallyvale.Core.GameServices.Current.QuestionSeed = QuestionSeed;
    }

    /// <summary>The seed of the game's questions, so a run that is not steered repeats exactly.</summary>
    protected const int QuestionSeed = 20270104;

    protected string Root { get; }
    protected string ResourceRoot { get; }
    protected HeadlessHost Host { get; }
    protected EngineContext Context => Host.Context;

    /// <summary>Writes an app resource under "Tallyvale/" (call before anything loads it).</summary>
    protected void WriteResource(string name, string text)
    {
        File.WriteAllText(Path.Combine(ResourceRoot, "Tallyvale", name), text);
        Context.Resources.ClearCache();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
