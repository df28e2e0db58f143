namespace Tallyvale.Engine;

/// <summary>How an engine context is set up.</summary>
public sealed class EngineOptions
{
    /// <summary>Per-user folder for settings, credentials, log and resource overrides; null keeps everything in memory.</summary>
    public string? DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Folders searched for app resources, first match wins. Null: the per-user Resources folder, then the one beside the program.</summary>
    public string[]? ResourceRoots { get; set; }

    /// <summary>Hold the data folder's lock for the context's life; a second context on the same folder fails to start.</summary>
    public bool LockDataFolder { get; set; }

    /// <summary>
    /// Called with the data folder, once it is made and locked, before the stores open: where this context's settings
    /// and credentials live. A null answer keeps them in memory. Without it they live in the data folder itself.
    /// </summary>
    public Func<string, Storage.StoreLocation?>? ChooseStores { get; set; }

    public bool EchoLogToStderr { get; set; } = true;
    public bool AllowKeyring { get; set; } = true;

    /// <summary>Rethrow exceptions from components and routines instead of logging them (tests).</summary>
    public bool ThrowOnComponentError { get; set; }

    public WallClock? WallClock { get; set; }

    /// <summary>Random sources built without a seed take theirs from one fixed sequence started from this seed, so a
    /// whole run repeats frame for frame (benchmarks and reference images); null gives each a fresh seed.</summary>
    public long? UnseededSeed { get; set; }

    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string basePath = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(basePath, "tallyvale");
    }

    /// <summary>Options for a test: a fresh temporary data folder, no keyring, errors rethrown.</summary>
    public static EngineOptions ForTests(string? dataFolder = null) => new()
    {
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "tallyvale-test-" + Guid.NewGuid().ToString("N")),
        EchoLogToStderr = false,
        AllowKeyring = false,
        ThrowOnComponentError = true,
    };
}
