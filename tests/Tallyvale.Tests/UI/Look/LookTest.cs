using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Tests.UI.Look;

/// <summary>
/// The whole game headless and offline, either with the shipped fonts and art or with none of them (only the
/// strings and characters), so every look is checked with its art and with its fallbacks.
/// </summary>
public abstract class LookTest : IDisposable
{
    private readonly string root;

    protected LookTest() => root = Path.Combine(Path.GetTempPath(), "tallyvale-look-" + Guid.NewGuid().ToString("N"));

    protected HeadlessHost Host { get; set; } = null!;
    protected EngineContext Context => Host.Context;
    protected GameManager Game { get; private set; } = null!;
    protected UIManager Ui { get; private set; } = null!;

    public static TheoryData<Language, bool> LanguagesAndArt()
    {
        var data = new TheoryData<Language, bool>();
        foreach (var l in new[] { Language.English, Language.Turkish, Language.Spanish })
        {
            data.Add(l, true);
            data.Add(l, false);
        }
        return data;
    }

    /// <summary>Starts the game in a window of the given size and shows the menu in the language.</summary>
    protected void Boot(Language language, bool art, int width = 1080, int height = 1920)
    {
        string data = Path.Combine(root, "data");
        var options = EngineOptions.ForTests(data);
        if (!art) options.ResourceRoots = BareResources.Roots(data);
        Host = new HeadlessHost(options, width, height);
        Context.Device.Language = "en";
        string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{\"useServer\":false}");
        Context.Resources.ClearCache();
        Game = GameSetup.Create();
        Ui = Game.Interface ?? throw new InvalidOperationException("the run controller built no interface");
        Host.Step();
        Loc.Set(language);
        Host.Step();
    }

    protected void Seconds(float s) => Host.StepSeconds(s);

    public virtual void Dispose()
    {
        Host?.Dispose();
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
