/*
 * Starts the real game on damaged settings or on a folder that refuses writes, then compares the
 * wallet, the notice on screen and the file on disk. Each test prepares its folder first and calls
 * Start, except where the fault must appear while the game is running. The recovery tests then
 * remove the obstacle, let the retry time pass and read the file through a fresh SettingsStore, so
 * that coins held only in memory cannot pass for saved ones.
 */
using System.Diagnostics;
using Tallyvale.App;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.Tests.Integration;

/// <summary>
/// The whole game on a data folder whose settings were damaged, or whose disk refuses writes: what the player is
/// told, and that nothing earned in between is lost.
/// </summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tallyvale-faults-" + Guid.NewGuid().ToString("N"));
    private string SettingsPath => Path.Combine(folder, "settings.json");
    private HeadlessHost? host;
    /// <summary>
    /// Set only by the full-disk test, before it tries to mount, so Dispose attempts the unmount
    /// even when that test fails halfway.
    /// </summary>
    private string? mount;

    public SaveFaultTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The order matters: the host stops using the folder, the tmpfs is detached, and only then can
    /// the tree be deleted, since a mount point cannot be removed while mounted.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        if (mount is not null) Run("umount", "-l", mount);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Replaces the host field without disposing the old one, so a test that starts twice must
    /// dispose the first host itself.
    /// </summary>
    private GameManager Start(string? dataFolder = null)
    {
        var options = EngineOptions.ForTests(dataFolder ?? folder);
        options.ThrowOnComponentError = true;
        host = new HeadlessHost(options);
        var game = GameSetup.Create("Game");
        host.Step(3);
        return game;
    }

    private static UIManager Ui(GameManager game) => game.GetComponent<UIManager>()!;

    /// <summary>
    /// Joins raw JSON without checking it, so a row can put a wrong type or an oversized number
    /// among the ints.
    /// </summary>
    private static string Settings(string ints, string strings = "{}") =>
        "{\"version\":1,\"ints\":" + ints + ",\"floats\":{},\"strings\":" + strings + "}";

    /// <summary>
    /// Damage is handled value by value where the file still parses: coins stored as text come back
    /// as 88 from the good copy, 99999999999 is capped at int.MaxValue and -40 becomes 0, while the
    /// stored language still picks the notice's wording. A truncated file falls back to the good
    /// copy as a whole, and with no copy the coins start at 0.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Damage => new()
    {
        // what, file, its last good copy, coins after, the notice
        { "one value garbled, in Spanish", Settings("{\"tv_lang\":3,\"tv_coins\":\"m\\u0001ny\",\"tv_best\":593}"),
            Settings("{\"tv_lang\":3,\"tv_coins\":88,\"tv_best\":590}"), 88,
            "Parte de tu partida guardada estaba dañada; el resto se conservó." },
        { "coins past the largest int", Settings("{\"tv_lang\":2,\"tv_coins\":99999999999}"), "", int.MaxValue,
            "Part of your saved game was damaged; the rest was kept." },
        { "negative coins, in Turkish", Settings("{\"tv_lang\":1,\"tv_coins\":-40}"), "", 0,
            "Kayıtlı oyununun bir kısmı bozulmuştu; geri kalanı korundu." },
        { "truncated", "{\"version\":1,\"ints\":{\"tv_lang\":2,\"tv_co", Settings("{\"tv_lang\":2,\"tv_coins\":88}"), 88,
            "Your saved game was damaged; its last good copy was loaded." },
        { "zeros with no good copy", new string('\0', 64), "", 0,
            "Your saved game could not be read and was reset." },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void a_damaged_save_costs_only_its_bad_values_and_the_player_is_told_once(string what, string file, string lastGood, int coins, string notice)
    {
        File.WriteAllText(SettingsPath, file);
        // An empty string stands for no good copy, so no .bak file is made.
        if (lastGood.Length > 0) File.WriteAllText(SettingsPath + ".bak", lastGood);
        var game = Start();
        Assert.True(coins == game.Wallet.Coins, $"{what}: {game.Wallet.Coins} coins");
        Assert.Equal(notice, Ui(game).Notice!.Shown);
        // Seven seconds outlast the notice, which must go away by itself.
        host!.StepSeconds(7f);
        Assert.Equal("", Ui(game).Notice!.Shown);
        // The first host is closed before the second opens the same folder. The second start must
        // be silent and show the same coins, so the repair itself has to have reached the disk.
        host.Dispose();
        host = null;
        var again = Start();
        Assert.Equal("", Ui(again).Notice!.Shown);
        Assert.Equal(coins, again.Wallet.Coins);
    }

    [Fact]
    public void a_clean_start_shows_no_notice()
    {
        var game = Start();
        Assert.Equal("", Ui(game).Notice!.Shown);
    }

    [Fact]
    public void while_saves_fail_the_banner_stays_and_everything_is_written_once_the_disk_takes_it()
    {
        var game = Start();
        // the store's temporary file cannot be made: the write is refused as in a read-only folder
        string blocker = Path.Combine(folder, ".settings.json." + Environment.ProcessId + ".tmp");
        // A directory under the temporary file's exact name, process id included, makes creating
        // that file fail without touching folder permissions.
        Directory.CreateDirectory(blocker);
        for (int i = 0; i < 5; i++) game.Wallet.ReportRun(new RunReport { runId = "run" + i, coins = 10, correct = 2 });
        host!.Step();
        Assert.Equal("Progress can't be saved: the folder is read-only", Ui(game).Notice!.Shown);
        Assert.Equal(50, game.Wallet.Coins);
        // Longer than the seven seconds that clear a damage notice, so a banner still showing is
        // tied to the fault and not to a timer.
        host.StepSeconds(10f);
        Assert.True(Ui(game).Notice!.ShowsFault);
        Directory.Delete(blocker);
        // Half a second past the retry interval leaves room for one retry to fall due. No new run
        // is reported, so the retry alone must write the 50 coins.
        host.StepSeconds(SaveRetry.RetrySeconds + 0.5f);
        Assert.False(Ui(game).Notice!.ShowsFault);
        Assert.Equal(50, new SettingsStore(SettingsPath, new PlatformLog(null, false)).GetInt(LocalWalletService.CoinKey));
    }

    [Fact]
    public void a_data_folder_that_cannot_be_made_plays_from_memory_with_the_banner()
    {
        // A plain file stands where a parent directory is needed, so creating the data folder
        // fails even for root.
        File.WriteAllText(Path.Combine(folder, "not-a-folder"), "");
        var game = Start(Path.Combine(folder, "not-a-folder", "tallyvale"));
        game.Wallet.ReportRun(new RunReport { runId = "r", coins = 10, correct = 1 });
        host!.Step();
        Assert.Equal(10, game.Wallet.Coins);
        Assert.Equal("Progress can't be saved: the data folder could not be made", Ui(game).Notice!.Shown);
    }

    [RootFact]
    public void a_full_disk_is_named_as_such_and_nothing_earned_meanwhile_is_lost()
    {
        mount = Path.Combine(folder, "tiny");
        Directory.CreateDirectory(mount);
        Assert.True(Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount), "tmpfs could not be mounted");
        var game = Start(mount);
        // Reported while there is still room; the 20 later runs of 5 coins find the disk full, and
        // 7 + 100 gives the 107 expected below.
        game.Wallet.ReportRun(new RunReport { runId = "before", coins = 7, correct = 1 });
        string filler = Path.Combine(mount, "filler");
        FillUp(filler);
        for (int i = 0; i < 20; i++) game.Wallet.ReportRun(new RunReport { runId = "full" + i, coins = 5, correct = 1 });
        host!.Step();
        Assert.Equal(StorageFault.DiskFull, host.Context.Settings.Fault);
        Assert.Equal("Progress can't be saved: the disk is full", Ui(game).Notice!.Shown);
        Assert.Equal(107, game.Wallet.Coins);
        File.Delete(filler);
        host.StepSeconds(SaveRetry.RetrySeconds + 0.5f);
        Assert.False(Ui(game).Notice!.ShowsFault);
        Assert.Equal(107, new SettingsStore(Path.Combine(mount, "settings.json"), new PlatformLog(null, false)).GetInt(LocalWalletService.CoinKey));
    }

    /// <summary>
    /// Writes until the disk refuses, which is the loop's only way out, so call it only on the tiny
    /// mount: 256k holds at most 64 of these blocks. Flushing each block brings the failure up
    /// inside the try. The file stays, and deleting it frees the space.
    /// </summary>
    private static void FillUp(string file)
    {
        var block = new byte[4096];
        using var fs = new FileStream(file, FileMode.Create);
        try { while (true) { fs.Write(block); fs.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>
    /// Returns false both for a non-zero exit code and for a tool that cannot be started, so the
    /// test can assert on the mount while Dispose ignores a failed unmount.
    /// </summary>
    private static bool Run(string tool, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
