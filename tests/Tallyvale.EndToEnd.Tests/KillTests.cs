using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyvale.Core;
using Tallyvale.Engine.Net;
using Tallyvale.Services;
using Xunit.Abstractions;

namespace Tallyvale.EndToEnd.Tests;

/// <summary>
/// The headless game as a child process on one data folder, in server mode against a server that is not there,
/// killed with SIGKILL fifty times: in the middle of a run (just after it was saved as interrupted) and in the middle
/// of a purchase. After every kill the settings file parses, a run that was saved as interrupted becomes the pending
/// score at the next start unless a better one waits, and no queued wallet operation is ever lost or reordered.
/// </summary>
public sealed class KillTests(ITestOutputHelper output) : IDisposable
{
    private const int Tries = 50;

    private readonly string data = Path.Combine(Path.GetTempPath(), "tallyvale-kill-" + Guid.NewGuid().ToString("N"));
    private readonly string deadServer = "http://127.0.0.1:" + ClosedPort();

    private string SettingsFile => Path.Combine(data, "settings.json");

    [Fact]
    public void Killing_the_game_mid_run_and_mid_purchase_loses_no_score_and_no_queued_operation()
    {
        var rng = new Random(14);
        List<string> queue = new();
        int recovered = 0, keptBetter = 0, midRun = 0, midPurchase = 0;
        var watch = Stopwatch.StartNew();

        for (int i = 0; i < Tries; i++)
        {
            // Now and then the pending score is taken as sent, so the next interrupted run has no better one to beat.
            if (i % 3 == 1) DropPending();
            var before = Read();
            using var game = Game.Start(data, deadServer, seed: 1000 + i);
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

            // Nothing reached the server: the queue is what the killed process left, and the game loaded all of it.
            Assert.Equal(queue, Ops(now));
            Assert.Equal(queue.Count, int.Parse(started[1], CultureInfo.InvariantCulture));

            game.Go();
            bool mid = i % 2 == 0;
            string marker = mid ? "MID-RUN" : "MID-PURCHASE";
            var at = game.WaitFor(marker, TimeSpan.FromSeconds(60), skip: rng.Next(3));
            if (rng.Next(2) == 0) Thread.Sleep(rng.Next(15));
            game.Kill();
            if (mid) midRun++; else midPurchase++;

            var after = Read();
            var lines = game.Lines;
            CheckInterrupted(after, lines, i);

            // Every operation the game reported as queued is on disk, after all the earlier ones, in order.
            var ops = Ops(after);
            Assert.True(ops.Count >= queue.Count && ops.Take(queue.Count).SequenceEqual(queue), "try " + i + ": queued operations lost or reordered");
            int reported = lines.Where(l => l.StartsWith("WALLET ", StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[4], CultureInfo.InvariantCulture)).DefaultIfEmpty(0).Last();
            Assert.True(ops.Count >= reported, $"try {i}: {reported} operations reported queued, {ops.Count} on disk");
            queue = ops;

            Assert.Empty(game.Warnings);
        }

        output.WriteLine($"{Tries} kills ({midRun} mid-run, {midPurchase} mid-purchase) in {watch.Elapsed.TotalSeconds:F1} s; " +
            $"{recovered} interrupted runs became the pending score, {keptBetter} gave way to a better one; {queue.Count} operations queued; " +
            $"stray temporary files: {Directory.GetFiles(data, ".*.tmp").Length}");
        Assert.True(recovered > 0, "no interrupted run was ever recovered");
        Assert.True(queue.Count > 0, "nothing was ever queued");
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

    // A port nothing listens on: taken from the system and released.
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One headless game process and the lines it printed.</summary>
    private sealed class Game : IDisposable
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

        public static Game Start(string data, string server, int seed)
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
            foreach (var a in new[] { dll, "--data", data, "--mode", "server", "--server", server, "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frame-time", "0.1", "--hold" })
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

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(); }
            catch (InvalidOperationException) { }
            process.Dispose();
        }
    }
}
