/*
 * Runs the game several times against one temporary data folder and checks what each process
 * leaves for the next. Launch starts a game on that folder and records it, Finish waits for one to
 * end by itself, and ReadSettings looks at the saved values through a copy. ChildRun would not do
 * here, as it gives each child a new folder and returns only after the exit, while these tests
 * must kill a game that is still playing. Dispose ends whatever still runs, then deletes the
 * folder.
 */
using System.Diagnostics;
using System.Text.Json;
using Tallyvale.Desktop.Tests.Rendering;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>
/// The real game in processes of its own on one data folder: a second start while one plays, and a kill -9 in the
/// middle of a run followed by the next start.
/// </summary>
public sealed class DataFolderLaunchTests : IDisposable
{
    private const string Game = "Tallyvale.Desktop.dll";
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit makes a new instance for each test case, so games within one case share this folder
    /// and separate cases do not.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "tallyvale-folder-" + Guid.NewGuid().ToString("N"));
    private readonly List<Process> started = new();

    private string SettingsPath => Path.Combine(home, "tallyvale", "settings.json");

    public void Dispose()
    {
        // Processes go first: a game still running could write to the folder while it is being
        // deleted. The exception is swallowed so that the remaining processes and the folder are
        // still dealt with.
        foreach (var p in started)
        {
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }

    /// <summary>
    /// Both output streams are redirected, so the caller has to read them; a child that fills an
    /// unread pipe stops at its next write.
    /// </summary>
    private Process Launch(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, Game);
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        // Prefers the dotnet that runs the tests over whichever one the PATH finds.
        if (Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet") info.FileName = self;
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["LC_ALL"] = "C.UTF-8";
        info.Environment["XDG_DATA_HOME"] = home;
        var p = Process.Start(info)!;
        started.Add(p);
        return p;
    }

    private static (int code, string errors) Finish(Process p)
    {
        // Both reads begin before the wait, or a talkative game could block on a full pipe and
        // never exit.
        var errors = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(Limit)) { p.Kill(entireProcessTree: true); throw new TimeoutException("the game did not finish"); }
        p.WaitForExit();
        return (p.ExitCode, errors.Result);
    }

    // Read as the next start would (without the start's own writes): a copy of the folder is opened.
    private SettingsStore ReadSettings()
    {
        // The copy lies under home, so Dispose removes it too.
        string copy = Path.Combine(home, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        // The pattern also takes files whose names continue after "settings.json". GetFiles throws
        // if the folder does not exist yet, so callers first make sure the game has created it.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "settings.json*"))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return new SettingsStore(Path.Combine(copy, "settings.json"), new PlatformLog(null, false));
    }

    private static bool WaitFor(Func<bool> condition, Process alive)
    {
        var until = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < until && !alive.HasExited)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        // Asked once more, since the condition may have come true between the last check and the
        // exit or the deadline.
        return condition();
    }

    [DisplayFact]
    public void a_second_game_on_the_same_folder_says_so_and_leaves_without_writing()
    {
        // No '--frames' here: this game has to keep playing until it is killed below.
        var first = Launch("--size", "180x320");
        string? line = null;
        var until = DateTime.UtcNow + Limit;
        // Waiting for the first frame makes sure the first game is fully up before the second
        // starts. ReadLine gives null once the output has ended, and the loop then runs on until
        // the assertion sees the exit.
        while (line is null || !line.StartsWith("start-up to first frame", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until && !first.HasExited, "the first game never drew a frame");
            line = first.StandardOutput.ReadLine();
        }
        // Names and write times together show a file that was added, removed or rewritten.
        var before = Directory.GetFiles(Path.Combine(home, "tallyvale")).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var (code, errors) = Finish(Launch("--frames", "30", "--size", "180x320"));
        Assert.Equal(0, code);
        Assert.Contains("already running with this data folder", errors, StringComparison.Ordinal);
        var after = Directory.GetFiles(Path.Combine(home, "tallyvale")).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.Equal(before, after);

        first.Kill(entireProcessTree: true);
        first.WaitForExit();
        // the killed game's lock went with it
        var (again, againErrors) = Finish(Launch("--frames", "3", "--size", "180x320"));
        Assert.True(again == 0, againErrors);
        Assert.DoesNotContain("already running", againErrors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The delays count from the first saved run seen, so the kills land at different points after
    /// it.
    /// </summary>
    [DisplayTheory]
    [InlineData(0)]
    [InlineData(700)]
    [InlineData(1900)]
    public void a_kill_in_the_middle_of_a_run_costs_at_most_the_metres_since_the_last_row(int killAfterMs)
    {
        var game = Launch("--size", "180x320", "--tap", "Space");
        // The text is not needed, but the pipes must be emptied while the game plays.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        // File.Exists comes first because ReadSettings cannot open a folder that is not there yet.
        Assert.True(WaitFor(() => File.Exists(SettingsPath) && ReadSettings().HasKey("tv_interrupted_run"), game), "no row was reached");
        Thread.Sleep(killAfterMs);
        game.Kill(entireProcessTree: true); // SIGKILL
        game.WaitForExit();
        var left = ReadSettings();
        int best = left.GetInt("tv_best");
        var run = left.GetString("tv_interrupted_run");
        // With an empty string there is no score to parse; best stands in, and the check below
        // then only asks that it is above zero.
        int saved = run.Length > 0 ? JsonDocument.Parse(run).RootElement.GetProperty("score").GetInt32() : best;
        // The best score must already cover the saved run: best 12 with saved 9 passes, best 8
        // with saved 9 fails.
        Assert.True(best >= saved && saved > 0, $"best {best}, saved run {saved}");
        int coinsBefore = left.GetInt("tv_coins");
        // Coins in the report are not yet in tv_coins; the next start has to add them, so 40 owned
        // and 7 reported must become 47.
        int runCoins = left.HasKey("tv_interrupted_report")
            ? JsonDocument.Parse(left.GetString("tv_interrupted_report")).RootElement.GetProperty("coins").GetInt32() : 0;

        var (code, errors) = Finish(Launch("--frames", "20", "--size", "180x320"));
        Assert.True(code == 0, errors);
        var recovered = ReadSettings();
        Assert.Equal(best, recovered.GetInt("tv_best"));
        Assert.Equal(coinsBefore + runCoins, recovered.GetInt("tv_coins"));
        // Both keys must be gone after the recovery, so that a further start finds nothing left to
        // recover.
        Assert.False(recovered.HasKey("tv_interrupted_run"));
        Assert.False(recovered.HasKey("tv_interrupted_report"));
    }
}
