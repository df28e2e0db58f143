using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyvale.Core;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using Tallyvale.Tests.Services;
using Xunit.Abstractions;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The headless game as a child process on one data folder, in server mode against a server that is not there,
/// stopped fifty times with SIGKILL or a quit signal (SIGTERM, SIGINT, SIGHUP): in the middle of a run (just after it was saved as interrupted) and in
/// the middle of a purchase. After every stop the settings file parses, a run that was saved as interrupted becomes the
/// pending score at the next start unless a better one waits and its report joins the wallet queue once, and no queued
/// wallet operation is ever lost, reordered or doubled. A second case stops the game, signed in, between a score's
/// request and its answer.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    // A soak runs more of each loop: TALLYVALE_KILL_TRIES=150.
    private static readonly int Tries = Soak(50), LocalTries = Soak(20);

    private static int Soak(int normal) =>
        int.TryParse(Environment.GetEnvironmentVariable("TALLYVALE_KILL_TRIES"), out int n) && n > 0 ? n : normal;
    // A game started from here inherits the signals this process ignores (a background job ignores SIGINT, nohup
    // SIGHUP), and rightly keeps ignoring them; those are left out rather than failing on the shell that ran us.
    private static readonly string[] Signals = NotIgnored(("TERM", 15), ("INT", 2), ("HUP", 1));

    private static string[] NotIgnored(params (string Name, int Number)[] signals)
    {
        string? line = File.Exists("/proc/self/status") ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) : null;
        ulong ignored = line is null ? 0 : ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var left = signals.Where(s => (ignored & (1UL << (s.Number - 1))) == 0).Select(s => s.Name).ToArray();
        return left.Length > 0 ? left : ["TERM"];
    }

    private readonly string data = Path.Combine(Path.GetTempPath(), "tallyvale-kill-" + Guid.NewGuid().ToString("N"));
    // Held for the whole test: a port merely probed and released may be handed to another test's server, which
    // would then answer the queued operations and rightly take them off the queue.
    private readonly RefusingPort deadServer = new();

    private string SettingsFile => Path.Combine(data, "settings.json");

    [Fact]
    public void Stopping_the_game_mid_run_and_mid_purchase_loses_no_score_and_no_queued_operation()
    {
        var rng = new Random(14);
        List<string> queue = new();
        int recovered = 0, keptBetter = 0, midRun = 0, midPurchase = 0, terminated = 0, reports = 0;
        var watch = Stopwatch.StartNew();

        for (int i = 0; i < Tries; i++)
        {
            // Now and then the pending score is taken as sent, so the next interrupted run has no better one to beat.
            if (i % 3 == 1) DropPending();
            var before = Read();
            using var game = Game.Start(data, deadServer.Url, seed: 1000 + i);
            string pid = game.WaitFor("READY", TimeSpan.FromSeconds(30))[2];
            var started = game.WaitFor("STARTED", TimeSpan.FromSeconds(30));
            // A save cut off by the last kill left a temporary file; the start removed it.
            Assert.All(Directory.GetFiles(data, ".*.tmp"), f => Assert.Contains("." + pid + ".tmp", f));

            // The first frame turned the interrupted run into the pending score, or kept a better pending one.
            var now = Read();
            Assert.False(now.Strings.ContainsKey(GameManager.InterruptedKey), "try " + i + ": the interrupted run was not taken up");
            var interrupted = Score(before, GameManager.InterruptedKey);
            var pendingBefore = Score(before, GameManager.PendingKey);
            var pendingNow = Score(now, GameManager.PendingKey);
            if (interrupted is { score: > 0 })
            {
                if (pendingBefore is not null && pendingBefore.score >= interrupted.score)
                {
                    keptBetter++;
                    Assert.Equal(pendingBefore.runId, pendingNow?.runId);
                }
                else
                {
                    recovered++;
                    Assert.Equal(interrupted.runId, pendingNow?.runId);
                    Assert.Equal(interrupted.score, pendingNow!.score);
                }
            }
            else Assert.Equal(pendingBefore?.runId, pendingNow?.runId);

            // Nothing reached the server: the queue is what the stopped process left, with the interrupted run's report
            // after it (once), and the game loaded all of it.
            var expected = queue.ToList();
            if (Report(before) is { } report && (report.coins > 0 || report.correct > 0) && !RunIds(queue).Contains(report.runId))
            {
                expected.Add(Json.Write(new ServerWalletService.PendingOp { kind = "run", run = report, dCoins = report.coins, dWeek = report.correct }));
                reports++;
            }
            Assert.False(now.Strings.ContainsKey(ScoreOutbox.InterruptedReportKey), "try " + i + ": the interrupted report was not taken up");
            Assert.Equal(expected, Ops(now));
            Assert.Equal(expected.Count, int.Parse(started[1], CultureInfo.InvariantCulture));
            queue = expected;

            game.Go();
            bool mid = i % 2 == 0;
            string marker = mid ? "MID-RUN" : "MID-PURCHASE";
            var at = game.WaitFor(marker, TimeSpan.FromSeconds(60), skip: rng.Next(3));
            if (rng.Next(2) == 0) Thread.Sleep(rng.Next(15));
            bool term = i % 5 == 3;
            if (term) { game.Terminate(Signals[terminated % Signals.Length]); terminated++; }
            else game.Kill();
            if (mid) midRun++; else midPurchase++;

            var after = Read();
            var lines = game.Lines;
            CheckInterrupted(after, lines, i);
            if (term) CheckTerminated(after, lines, i);

            // Every operation the game reported as queued is on disk, after all the earlier ones, in order.
            var ops = Ops(after);
            Assert.True(ops.Count >= queue.Count && ops.Take(queue.Count).SequenceEqual(queue),
                $"try {i}: queued operations lost or reordered ({queue.Count} queued at the start, {ops.Count} on disk, first difference at {FirstDifference(queue, ops)})");
            int reported = lines.Where(l => l.StartsWith("WALLET ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[4], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Last();
            Assert.True(ops.Count >= reported, $"try {i}: {reported} operations reported queued, {ops.Count} on disk");
            Assert.True(RunIds(ops).Count == RunIds(ops).Distinct().Count(), $"try {i}: a run is queued twice");
            queue = ops;

            Assert.Empty(game.Warnings);
        }

        output.WriteLine($"{Tries} stops ({midRun} mid-run, {midPurchase} mid-purchase, {terminated} by SIGTERM, SIGINT or SIGHUP) in {watch.Elapsed.TotalSeconds:F1} s; " +
            $"{recovered} interrupted runs became the pending score, {keptBetter} gave way to a better one; {reports} interrupted reports queued; {queue.Count} operations queued; " +
            $"stray temporary files: {Directory.GetFiles(data, ".*.tmp").Length}");
        Assert.True(recovered > 0, "no interrupted run was ever recovered");
        Assert.True(reports > 0, "no interrupted run's report was ever queued");
        Assert.True(queue.Count > 0, "nothing was ever queued");
    }

    /// <summary>The data folder as the next start reads it: a copy, so reading changes nothing.</summary>
    private Tallyvale.Engine.Storage.SettingsStore ReadStore()
    {
        string copy = Path.Combine(data, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var f in Directory.GetFiles(data, "settings.json*"))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        var store = new Tallyvale.Engine.Storage.SettingsStore(Path.Combine(copy, "settings.json"), new Tallyvale.Engine.PlatformLog(null, false));
        Directory.Delete(copy, recursive: true);
        return store;
    }

    [Fact]
    public void Stopping_the_local_game_at_random_instants_loses_and_doubles_nothing()
    {
        var rng = new Random(34);
        int recovered = 0, terminated = 0, killed = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < LocalTries; i++)
        {
            var before = ReadStore();
            using var game = Game.Start(data, deadServer.Url, seed: 3000 + i, "--mode", "local");
            game.WaitFor("STARTED", TimeSpan.FromSeconds(30));
            var started = ReadStore();
            Assert.True(started.Recovery == Tallyvale.Engine.Storage.SettingsRecovery.None, $"try {i}: the settings needed {started.Recovery}");
            // the run the last stop interrupted came back once: its coins on the device, its best kept, its copy gone
            if (before.HasKey(LocalWalletService.CoinKey))
            {
                int credited = 0;
                if (Json.TryRead<RunReport>(before.GetString(ScoreOutbox.InterruptedReportKey), out var report, out _) && report is not null &&
                    !before.GetString(LocalWalletService.ReportedRunsKey).Split(',').Contains(report.runId))
                {
                    credited = Math.Max(0, report.coins);
                    recovered++;
                }
                Assert.True(before.GetInt(LocalWalletService.CoinKey) + credited == started.GetInt(LocalWalletService.CoinKey),
                    $"try {i}: {before.GetInt(LocalWalletService.CoinKey)} coins and {credited} recovered became {started.GetInt(LocalWalletService.CoinKey)}");
            }
            Assert.True(started.GetInt(GameManager.BestKey) >= before.GetInt(GameManager.BestKey), $"try {i}: the best went down");
            Assert.False(started.HasKey(GameManager.InterruptedKey) || started.HasKey(ScoreOutbox.InterruptedReportKey), $"try {i}: the interrupted run was not taken up");

            game.Go();
            Thread.Sleep(rng.Next(200, 4000));
            if (i % 5 == 3) { game.Terminate(Signals[terminated % Signals.Length]); terminated++; }
            else { game.Kill(); killed++; }

            var after = ReadStore();
            Assert.True(after.Recovery == Tallyvale.Engine.Storage.SettingsRecovery.None, $"try {i}: the stop left settings that needed {after.Recovery}");
            Assert.True(after.GetInt(GameManager.BestKey) >= started.GetInt(GameManager.BestKey), $"try {i}: the best went down");
            if (Json.TryRead<ScoreRequest>(after.GetString(GameManager.InterruptedKey), out var run, out _) && run is not null)
                Assert.True(after.GetInt(GameManager.BestKey) >= run.score, $"try {i}: best below the interrupted run");
            Assert.Empty(game.Warnings);
        }
        output.WriteLine($"{LocalTries} local stops ({killed} by SIGKILL, {terminated} by SIGTERM, SIGINT or SIGHUP) in {watch.Elapsed.TotalSeconds:F1} s; " +
            $"{recovered} interrupted runs credited once at the next start");
    }

    /// <summary>The interrupted run on disk is the one the process was playing when it was killed.</summary>
    private static void CheckInterrupted(Stored after, IReadOnlyList<string> lines, int i)
    {
        string? lastRun = lines.LastOrDefault(l => l.StartsWith("RUN-START ", StringComparison.Ordinal))?.Split(' ')[1];
        var saved = Score(after, GameManager.InterruptedKey);
        if (after.Strings.ContainsKey(GameManager.InterruptedKey)) Assert.NotNull(saved);
        if (saved is not null) Assert.Equal(lastRun, saved.runId);
        if (lastRun is null) return;

        bool ended = lines.Any(l => l.StartsWith("GAME-OVER " + lastRun, StringComparison.Ordinal) || l.StartsWith("LEAVE " + lastRun, StringComparison.Ordinal));
        var mids = lines.Where(l => l.StartsWith("MID-RUN " + lastRun, StringComparison.Ordinal)).ToList();
        if (ended || mids.Count == 0) return;
        // Saved when it went to the background; the score only grows while the run goes on.
        int score = int.Parse(mids[^1].Split(' ')[2], CultureInfo.InvariantCulture);
        if (score <= 0) return;
        Assert.True(saved is not null, $"try {i}: run {lastRun} was saved mid-run with {score} and is gone");
        Assert.True(saved!.score >= score, $"try {i}: interrupted score {saved.score} below the saved {score}");
        Assert.True(after.Ints.GetValueOrDefault(GameManager.BestKey) >= saved.score, $"try {i}: best below the interrupted run");
    }

    [Fact]
    public void Stopping_the_game_between_a_score_request_and_its_answer_keeps_the_score_for_the_next_attempt()
    {
        using var silent = new SilentServer();
        int kept = 0;
        for (int i = 0; i < 6; i++)
        {
            using var game = Game.Start(data, silent.Url, seed: 2000 + i, "--token", "made-up-session-token-" + i);
            game.WaitFor("STARTED", TimeSpan.FromSeconds(30));
            int seen = silent.Count("POST /api/scores");
            game.Go();
            // Signed in, a run's score goes out at its game-over screen; the server reads it and stays silent.
            string body = silent.WaitFor("POST /api/scores", seen, TimeSpan.FromSeconds(90));
            Assert.True(Json.TryRead<ScoreRequest>(body, out var sent, out var error) && sent is not null, "score body unreadable: " + error);
            if (i % 2 == 0) game.Terminate(Signals[i / 2 % Signals.Length]);
            else game.Kill();

            var after = Read();
            var pending = Score(after, GameManager.PendingKey);
            Assert.True(pending is not null, $"try {i}: the score of run {sent!.runId} left storage before any answer");
            Assert.True(pending!.runId == sent!.runId || pending.score >= sent.score, $"try {i}: pending {pending.runId} ({pending.score}) lost {sent.runId} ({sent.score})");
            if (pending.runId == sent.runId) kept++;
            Assert.True(after.Ints.GetValueOrDefault(GameManager.BestKey) >= sent.score, $"try {i}: best below a sent score");
            var ops = Ops(after);
            Assert.True(RunIds(ops).Count == RunIds(ops).Distinct().Count(), $"try {i}: a run is queued twice");
            Assert.Empty(game.Warnings);
        }
        Assert.True(kept > 0, "no sent score was ever the one kept");
    }

    /// <summary>A quit signal quits as a closed window does: the run being played is on disk with its score and its report.</summary>
    private static void CheckTerminated(Stored after, IReadOnlyList<string> lines, int i)
    {
        var quit = lines.LastOrDefault(l => l.StartsWith("QUIT ", StringComparison.Ordinal));
        Assert.True(quit is not null, $"try {i}: no QUIT line after the quit signal");
        string runId = quit!.Split(' ')[1];
        bool ended = lines.Any(l => l.StartsWith("GAME-OVER " + runId, StringComparison.Ordinal) || l.StartsWith("LEAVE " + runId, StringComparison.Ordinal));
        if (ended || !lines.Any(l => l.StartsWith("MID-RUN " + runId, StringComparison.Ordinal))) return;
        var saved = Score(after, GameManager.InterruptedKey);
        Assert.True(saved is not null && saved.runId == runId, $"try {i}: the run {runId} was not saved at the quit signal");
        var report = Report(after);
        Assert.True(report is not null && report.runId == runId, $"try {i}: the run's report was not saved at the quit signal");
        Assert.Equal(saved!.correct, report!.correct);
    }

    private static RunReport? Report(Stored s)
    {
        if (!s.Strings.TryGetValue(ScoreOutbox.InterruptedReportKey, out var json) || json.Length == 0) return null;
        Assert.True(Json.TryRead<RunReport>(json, out var r, out var error), "interrupted report unreadable: " + error);
        return r;
    }

    /// <summary>The run ids of the queued run reports, oldest first.</summary>
    private static List<string> RunIds(List<string> ops) => ops
        .Select(o => Json.TryRead<ServerWalletService.PendingOp>(o, out var op, out _) ? op : null)
        .Where(op => op is { kind: "run" }).Select(op => op!.run.runId).ToList();

    private Stored Read()
    {
        if (!File.Exists(SettingsFile)) return new Stored(new(), new());
        // Must parse every time: a kill may land in the middle of a save.
        using var doc = JsonDocument.Parse(File.ReadAllText(SettingsFile));
        var r = doc.RootElement;
        var ints = r.GetProperty("ints").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
        var strings = r.GetProperty("strings").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? "");
        return new Stored(ints, strings);
    }

    private void DropPending()
    {
        if (!File.Exists(SettingsFile)) return;
        var root = JsonNode.Parse(File.ReadAllText(SettingsFile))!.AsObject();
        if (root["strings"] is JsonObject strings) strings.Remove(GameManager.PendingKey);
        File.WriteAllText(SettingsFile, root.ToJsonString());
    }

    private static ScoreRequest? Score(Stored s, string key)
    {
        if (!s.Strings.TryGetValue(key, out var json) || json.Length == 0) return null;
        Assert.True(Json.TryRead<ScoreRequest>(json, out var r, out var error), key + " unreadable: " + error);
        return r;
    }

    /// <summary>The queued operations as text, oldest first.</summary>
    private static List<string> Ops(Stored s)
    {
        if (!s.Strings.TryGetValue(ServerWalletService.QueueKey, out var json) || json.Length == 0) return new();
        Assert.True(Json.TryRead<ServerWalletService.PendingList>(json, out var list, out var error) && list is not null, "queue unreadable: " + error);
        return list!.ops.Select(op => Json.Write(op)).ToList();
    }

    private sealed record Stored(Dictionary<string, long> Ints, Dictionary<string, string> Strings);

    private static int FirstDifference(List<string> a, List<string> b)
    {
        int k = 0;
        while (k < a.Count && k < b.Count && a[k] == b[k]) k++;
        return k;
    }

    public void Dispose()
    {
        deadServer.Dispose();
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One headless game process and the lines it printed.</summary>
    internal sealed class Game : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly List<string> warnings = new();
        private readonly object gate = new();
        private readonly TaskCompletionSource exited = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private int outClosed;
        private int cursor;

        private Game(Process p) { process = p; }

        public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToList(); } }
        public IReadOnlyList<string> Warnings { get { lock (gate) return warnings.ToList(); } }

        public static Game Start(string data, string server, int seed, params string[] extra)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "HeadlessGame.dll");
            Assert.True(File.Exists(dll), "the headless game is not built beside the tests: " + dll);
            var info = new ProcessStartInfo(DotnetHost())
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { dll, "--data", data, "--mode", "server", "--server", server, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.1", "--hold" }.Concat(extra))
                info.ArgumentList.Add(a);
            var p = new Process { StartInfo = info };
            var g = new Game(p);
            p.OutputDataReceived += (_, e) => g.Add(e.Data, error: false);
            p.ErrorDataReceived += (_, e) => g.Add(e.Data, error: true);
            Assert.True(p.Start());
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            return g;
        }

        /// <summary>The dotnet host that runs these tests, else the one on the path.</summary>
        private static string DotnetHost()
        {
            string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
            string? self = Environment.ProcessPath;
            if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
            return "dotnet";
        }

        private void Add(string? line, bool error)
        {
            lock (gate)
            {
                if (line is null)
                {
                    if (++outClosed == 2) exited.TrySetResult();
                    return;
                }
                if (!error) { lines.Add(line); Monitor.PulseAll(gate); }
                // The engine echoes every warning and error to standard error.
                else if (line.Contains(" warning: ", StringComparison.Ordinal) || line.Contains(" error: ", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal))
                    warnings.Add(line);
            }
        }

        /// <summary>Waits for the (skip + 1)-th line beginning with the word after the last one waited for; returns its fields.</summary>
        public string[] WaitFor(string word, TimeSpan timeout, int skip = 0)
        {
            var until = DateTime.UtcNow + timeout;
            lock (gate)
            {
                int seen = 0;
                while (true)
                {
                    for (; cursor < lines.Count; cursor++)
                    {
                        var f = lines[cursor].Split(' ');
                        if (f[0] == word && seen++ == skip) { cursor++; return f; }
                    }
                    if (process.HasExited && outClosed > 0)
                        throw new InvalidOperationException($"the game ended (code {process.ExitCode}) before {word}:\n" + string.Join("\n", lines.TakeLast(10)) + "\n" + string.Join("\n", warnings));
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) throw new TimeoutException("no " + word + " line; last lines:\n" + string.Join("\n", lines.TakeLast(10)));
                    Monitor.Wait(gate, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
                }
            }
        }

        public void Go()
        {
            process.StandardInput.WriteLine("go");
            process.StandardInput.Flush();
        }

        /// <summary>SIGKILL, then every line it printed before dying.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: false);
            process.WaitForExit();
            Assert.True(exited.Task.Wait(TimeSpan.FromSeconds(10)), "output not closed after the kill");
            Assert.Equal(137, process.ExitCode);
        }

        /// <summary>A quit signal: the game quits within a second, as from a closed window, and ends with code 0.</summary>
        public void Terminate(string signal)
        {
            using (var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(1)), "still running a second after SIG" + signal);
            Assert.True(exited.Task.Wait(TimeSpan.FromSeconds(10)), "output not closed after SIG" + signal);
            Assert.Equal(0, process.ExitCode);
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
