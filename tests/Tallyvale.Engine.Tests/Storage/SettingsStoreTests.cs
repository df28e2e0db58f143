/*
 * Drives SettingsStore through real files: round trips of typed values, saves that fail, and files
 * that are damaged or missing. The usual path is to save through one store, harm the file on disk,
 * then open a second store on the same path and see what it recovered. Recovery tells how the load
 * went, Fault how saving goes, and the log shared by the stores of a test shows how often the
 * player's trouble was reported. SaveGood prepares the file and its last good copy for the
 * recovery tests.
 */
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-settings-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog log = new(null, echoToStderr: false);
    private string FilePath => Path.Combine(folder, "settings.json");

    /// <summary>
    /// The folder must exist before a test starts, since several write a damaged file or a blocking
    /// directory straight into it.
    /// </summary>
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
        // Asking for a key under another type gives the caller's default, here 7, not a converted
        // 0.25.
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
        // The name must match the store's temporary file exactly, process id included, or the save
        // would succeed and the test would fail.
        Directory.CreateDirectory(blocker);
        s.Save();
        Directory.Delete(blocker);
        // A fresh store reads 1 from disk; the 2 lived only in the memory of the store whose save
        // failed.
        Assert.Equal(1, new SettingsStore(FilePath, log).GetInt("tv_best"));
        Assert.Empty(Directory.GetFiles(folder, "*tmp", SearchOption.AllDirectories));
        Assert.Contains(log.Recent, l => l.Contains("could not be saved"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void An_unreadable_store_is_moved_aside_and_the_game_starts_empty(string garbage)
    {
        File.WriteAllText(FilePath, garbage);
        var s = new SettingsStore(FilePath, log);
        // There is no last good copy to fall back on here, so the store is empty rather than
        // restored.
        Assert.Equal(0, s.Count);
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.unreadable-*"));
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Single(log.Recent);
        s.SetInt("tv_best", 3);
        s.Save();
        Assert.Equal(garbage, File.ReadAllText(aside));
        Assert.Equal(3, new SettingsStore(FilePath, log).GetInt("tv_best"));
    }

    // A store as a player's would be after a while: saved more than once, so a last good copy sits beside it.
    private void SaveGood()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("tv_coins", 88);
        s.SetInt("tv_best", 593);
        s.SetFloat("tv_music_vol", 0.5f);
        s.SetString("tv_lang", "en");
        s.Save();
        // The second save changes no value, so the file and its last good copy agree: coins 88,
        // best 593.
        s.Save();
        // Later tests count log lines, so they have to start from none.
        log.Clear();
    }

    /// <summary>
    /// Some cases are not JSON at all; others, such as 42 or [], are valid JSON whose root is not
    /// an object. Both kinds count as unreadable.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "truncated", "{\n  \"version\": 1,\n  \"ints\": {\n    \"tv_best\": 59" },
        { "zeros", new string('\0', 300) },
        { "empty", "" },
        { "null", "null" },
        { "an array", "[]" },
        { "a number", "42" },
        { "garbled", "{\"vers\u0001\u0002on\": 1, \"ints\": {\"tv_b\u0003\u0004\u0005" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_falls_back_to_the_last_good_copy(string what, string damaged)
    {
        SaveGood();
        File.WriteAllText(FilePath, damaged);
        var s = new SettingsStore(FilePath, log);
        Assert.True(SettingsRecovery.Restored == s.Recovery, what);
        Assert.Equal(88, s.GetInt("tv_coins"));
        Assert.Equal(593, s.GetInt("tv_best"));
        Assert.Equal("en", s.GetString("tv_lang"));
        // the next save must not make the damaged file the good copy
        s.SetInt("tv_coins", 90);
        s.Save();
        // Damages the file that holds 90. The copy is one save behind, so 88 is expected again;
        // had the save above kept the damaged file as the copy, nothing good would be left.
        File.WriteAllText(FilePath, damaged);
        var again = new SettingsStore(FilePath, log);
        Assert.Equal(88, again.GetInt("tv_coins"));
    }

    /// <summary>
    /// A number that can be understood is used: 120.0 gives 120, "130" gives 130, and one out of
    /// range stops at the int limit. Otherwise the key falls back to the good copy, 88 or 593. For
    /// a section given as a list, the objects in it are read and the stray 3 is passed over.
    /// </summary>
    public static TheoryData<string, string, string, int, int> DamagedValues => new()
    {
        // what, ints section, strings section, coins expected, best expected
        { "an int written as a float", "{\"tv_coins\": 120.0, \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", 120, 700 },
        { "an int too big for an int", "{\"tv_coins\": 99999999999, \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", int.MaxValue, 700 },
        { "an int too small", "{\"tv_coins\": -99999999999, \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", int.MinValue, 700 },
        { "a word for a number", "{\"tv_coins\": \"many\", \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", 88, 700 },
        { "a number as text", "{\"tv_coins\": \"130\", \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", 130, 700 },
        { "an object for a number", "{\"tv_coins\": {}, \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", 88, 700 },
        { "a null value", "{\"tv_coins\": null, \"tv_best\": 700}", "{\"tv_lang\":\"es\"}", 88, 700 },
        { "a section of the wrong shape", "[]", "{\"tv_lang\":\"es\"}", 88, 593 },
        { "a section as a list of entries", "[{\"tv_coins\": 140}, 3, {\"tv_best\": 800}]", "{\"tv_lang\":\"es\"}", 140, 800 },
        { "a section that is a number", "7", "{\"tv_lang\":\"es\"}", 88, 593 },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_value_costs_only_that_value(string what, string ints, string strings, int coins, int best)
    {
        SaveGood();
        // The volume 0.25 and language es differ from the good copy's 0.5 and en, so the checks
        // below show that the healthy sections came from this file.
        File.WriteAllText(FilePath, "{\"version\":1,\"ints\":" + ints + ",\"floats\":{\"tv_music_vol\":0.25},\"strings\":" + strings + "}");
        var s = new SettingsStore(FilePath, log);
        Assert.True(coins == s.GetInt("tv_coins"), what + ": coins " + s.GetInt("tv_coins"));
        Assert.True(best == s.GetInt("tv_best"), what + ": best " + s.GetInt("tv_best"));
        Assert.Equal(0.25f, s.GetFloat("tv_music_vol"));
        Assert.Equal("es", s.GetString("tv_lang"));
        Assert.Empty(Directory.GetFiles(folder, "settings.json.unreadable-*"));
    }

    [Fact]
    public void A_repaired_file_is_told_and_a_clean_one_is_not()
    {
        SaveGood();
        Assert.Equal(SettingsRecovery.None, new SettingsStore(FilePath, log).Recovery);
        File.WriteAllText(FilePath, "{\"ints\":{\"tv_coins\":\"many\"}}");
        Assert.Equal(SettingsRecovery.Repaired, new SettingsStore(FilePath, log).Recovery);
        // Covers both loads above: the clean one logged nothing and the repaired one a single
        // line.
        Assert.Single(log.Recent);
    }

    [Fact]
    public void A_deleted_file_comes_back_from_the_good_copy()
    {
        SaveGood();
        // With a good copy beside it, a missing file counts as a loss to restore, not as a first
        // start.
        File.Delete(FilePath);
        var s = new SettingsStore(FilePath, log);
        Assert.Equal(SettingsRecovery.Restored, s.Recovery);
        Assert.Equal(593, s.GetInt("tv_best"));
    }

    [Fact]
    public void Nothing_unsaved_is_lost_while_saves_fail_and_the_fault_clears_once_one_lands()
    {
        var s = new SettingsStore(FilePath, log);
        s.SetInt("tv_coins", 1);
        Assert.True(s.Save());
        string blocker = Path.Combine(folder, ".settings.json." + Environment.ProcessId + ".tmp");
        Directory.CreateDirectory(blocker);
        int faults = 0;
        s.FaultChanged += () => faults++;
        // Nineteen saves fail in a row, and each leaves its newer value in memory, ending at 20.
        for (int i = 2; i <= 20; i++)
        {
            s.SetInt("tv_coins", i);
            Assert.False(s.Save());
        }
        Assert.NotEqual(StorageFault.None, s.Fault);
        Assert.True(s.HasUnsavedChanges);
        Assert.Single(log.Recent); // one warning for the whole outage
        Directory.Delete(blocker);
        // No value is set after the outage; the changes still pending are enough to make this
        // write.
        Assert.True(s.SaveIfUnsaved());
        Assert.Equal(StorageFault.None, s.Fault);
        // One event when the first failure set the fault and one when it cleared; the 18 failures
        // between raise none.
        Assert.Equal(2, faults);
        Assert.Equal(20, new SettingsStore(FilePath, log).GetInt("tv_coins"));
    }
}
