/*
 * Checks how SettingsStore saves to and loads from one JSON file, including a refused write and a
 * damaged file. Each reload is a new store on the same path, so what it returns comes from disk
 * and not from the first store's memory. Folder and log belong to one test case, which lets a test
 * count files and log lines exactly.
 */
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-settings-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog log = new(null, echoToStderr: false);
    private string FilePath => Path.Combine(folder, "settings.json");

    public SettingsStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Values_survive_a_reload_and_keep_their_types()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("tv_best", 42);
        s.SetFloat("tv_music_vol", 0.25f);
        s.SetString("tv_username", "Ada \"Şeker\" Ünal");
        s.Save();
        var again = new SettingsStore(FilePath, log);
        Assert.Equal(42, again.GetInt("tv_best"));
        Assert.Equal(0.25f, again.GetFloat("tv_music_vol"));
        Assert.Equal("Ada \"Şeker\" Ünal", again.GetString("tv_username"));
        // The key exists but holds 0.25, so the fallback 7 comes back rather than a converted 0.
        Assert.Equal(7, again.GetInt("tv_music_vol", 7)); // a float is not an int
        again.DeleteKey("tv_best");
        Assert.False(again.HasKey("tv_best"));
    }

    [Fact]
    public void A_failed_save_keeps_the_previous_store_and_says_so()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("tv_best", 1);
        s.Save();
        s.SetInt("tv_best", 2);
        // the write's own temporary file cannot be made: the disk refuses it the way a full or broken one would
        string blocker = Path.Combine(folder, ".settings.json." + Environment.ProcessId + ".tmp");
        // A directory with the temporary file's exact name, process id included, makes opening
        // that file fail. If the store names its temporary file differently, the save succeeds and
        // the test fails.
        Directory.CreateDirectory(blocker);
        s.Save();
        Directory.Delete(blocker);
        // The 2 was set only in memory, so the file still holds the 1 from the first save.
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("tv_best"));
        Assert.Empty(Directory.GetFiles(folder, "*tmp", SearchOption.AllDirectories));
        Assert.Contains(log.Recent, l => l.Contains("could not be saved"));
    }

    /// <summary>
    /// The rows fail at different depths: broken syntax, valid JSON with an array as its root, and
    /// a string where an int is expected.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"tv_best\":\"many\"}}")]
    public void An_unreadable_store_is_moved_aside_and_the_game_starts_empty(string garbage)
    {
        File.WriteAllText(FilePath, garbage);
        var s = new SettingsStore(FilePath, log);
        Assert.Equal(0, s.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Single(log.Recent);
        s.SetInt("tv_best", 3);
        s.Save();
        // The new save must create a fresh settings file and leave the moved copy as it was.
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Equal(3, new SettingsStore(FilePath, log).GetInt("tv_best"));
    }
}
