/*
 * Runs a private cluster for one test by launching the tools/cluster script once per command.
 * StartAsync runs "start", then takes the proxy address from the script's output and the ports and
 * password from files in the cluster's folder. Later commands reach the same cluster because
 * RunAsync passes that folder in CLUSTER_DIR each time. Unavailable needs no instance, so a test
 * can ask it before trying a start. Disposal sends "stop" if the start had succeeded.
 */
using System.Diagnostics;
using Npgsql;

namespace Tallyvale.Server.Tests.Cluster;

/// <summary>
/// A cluster of tools/cluster (its own PostgreSQL, server instances, nginx) in a folder of its own, driven through the
/// script's commands. Stopping it ends everything it started.
/// </summary>
public sealed class LocalCluster : IAsyncDisposable
{
    /// <summary>
    /// Applies to each script command separately; when it runs out, RunAsync kills the script with
    /// its child processes and throws.
    /// </summary>
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(120);

    private readonly string script;
    private readonly string dir;
    private readonly Dictionary<string, string> environment;
    /// <summary>
    /// Becomes true once "start" has succeeded and false after "stop", so a second disposal runs no
    /// command.
    /// </summary>
    private bool started;

    public string ProxyUrl { get; private set; } = "";
    public int Instances { get; }
    public string ConnectionString { get; private set; } = "";
    /// <summary>
    /// Read from BASE in cluster.env. Instance n answers on this port plus n: with a base of 5000,
    /// instance 1 is at 5001.
    /// </summary>
    private int basePort;

    private LocalCluster(string repoRoot, int instances, IDictionary<string, string> serverSettings)
    {
        script = Path.Combine(repoRoot, "tools", "cluster");
        // Twelve hex digits of a new GUID keep clusters that run at the same time out of each
        // other's folders.
        dir = Path.Combine(Path.GetTempPath(), "tallyvale-drill-" + Guid.NewGuid().ToString("N")[..12]);
        Instances = instances;
        // Works on a copy, so the caller's dictionary stays unchanged. The three keys below are
        // set after the copy and replace entries of the same name.
        environment = new Dictionary<string, string>(serverSettings)
        {
            ["CLUSTER_DIR"] = dir,
            ["INSTANCES"] = instances.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["SERVER_DLL"] = ServerDll(repoRoot),
        };
    }

    /// <summary>Why a cluster cannot run here, or null when PostgreSQL, nginx and the script are all at hand.</summary>
    public static string? Unavailable(string repoRoot)
    {
        if (!OperatingSystem.IsLinux())
            return "the cluster runs on Linux only";
        if (!File.Exists(Path.Combine(repoRoot, "tools", "cluster")))
            return "tools/cluster is missing";
        var hasNginx = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.Any(File.Exists);
        var hasPostgres = Directory.Exists("/usr/lib/postgresql")
                          && Directory.EnumerateDirectories("/usr/lib/postgresql").Any(d => File.Exists(Path.Combine(d, "bin", "initdb")));
        // Names just what is absent: with PostgreSQL present and nginx missing, the text begins
        // "nginx not installed".
        if (!hasNginx || !hasPostgres)
            return $"{(hasNginx ? "" : "nginx ")}{(hasPostgres ? "" : "PostgreSQL ")}not installed (./test.sh installs them with apt-get)";
        return null;
    }

    public static async Task<LocalCluster> StartAsync(string repoRoot, int instances, IDictionary<string, string> serverSettings)
    {
        var cluster = new LocalCluster(repoRoot, instances, serverSettings);
        var output = await cluster.RunAsync("start");
        cluster.started = true;
        // The proxy address is the last line the script prints; earlier lines may hold anything.
        // The outer Trim drops the final newline, which would otherwise make the last piece empty.
        cluster.ProxyUrl = output.Trim().Split('\n')[^1].Trim();
        // Reads KEY=VALUE lines. Splitting into at most two parts keeps any further "=" inside the
        // value, and lines without "=" are dropped. A repeated key would make ToDictionary throw.
        var state = File.ReadAllLines(Path.Combine(cluster.dir, "cluster.env"))
            .Select(l => l.Split('=', 2)).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        cluster.basePort = int.Parse(state["BASE"], System.Globalization.CultureInfo.InvariantCulture);
        // Pooling is off, so closing a connection really ends it and none is kept for reuse across
        // StopDatabaseAsync and StartDatabaseAsync.
        cluster.ConnectionString = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = int.Parse(state["PG_PORT"], System.Globalization.CultureInfo.InvariantCulture),
            Username = "tallyvale",
            Password = (await File.ReadAllTextAsync(Path.Combine(cluster.dir, "app.secret"))).Trim(),
            Database = "tallyvale",
            Pooling = false,
        }.ToString();
        return cluster;
    }

    /// <summary>The address of instance <paramref name="n"/> (1-based), past the proxy.</summary>
    public string InstanceUrl(int n) => $"http://127.0.0.1:{basePort + n}";

    public Task KillAsync(int n) => RunAsync("kill", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Task RestartAsync(int n) => RunAsync("restart", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public Task StopDatabaseAsync() => RunAsync("db-stop");

    public Task StartDatabaseAsync() => RunAsync("db-start");

    /// <summary>The last lines of every log of the cluster, for a failure message.</summary>
    public string Logs()
    {
        // RunAsync also calls this when a command fails, possibly before the script has created
        // the folder.
        if (!Directory.Exists(dir))
            return "";
        var files = Directory.GetFiles(dir, "*.log").Append(Path.Combine(dir, "pg", "postgres.log")).Where(File.Exists);
        return string.Join("\n", files.Select(f => $"--- {Path.GetFileName(f)}\n" + string.Join("\n", File.ReadLines(f).TakeLast(15))));
    }

    public async ValueTask DisposeAsync()
    {
        if (started)
            await RunAsync("stop");
        started = false;
    }

    /// <summary>
    /// Takes the configuration from the test's own output path: a "Release" folder in it selects
    /// Release, anything else Debug. If no build exists there, the DLL beside the tests is used.
    /// </summary>
    private static string ServerDll(string repoRoot)
    {
        // The server as built with this test project, in the same configuration.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var built = Path.Combine(repoRoot, "src", "Tallyvale.Server", "bin", configuration, "net10.0", "Tallyvale.Server.dll");
        return File.Exists(built) ? built : Path.Combine(AppContext.BaseDirectory, "Tallyvale.Server.dll");
    }

    private async Task<string> RunAsync(params string[] args)
    {
        var info = new ProcessStartInfo(script)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
            info.Environment[k] = v;
        using var process = Process.Start(info) ?? throw new InvalidOperationException("tools/cluster did not start");
        process.StandardInput.Close();
        // Both pipes are drained while the script runs. Waiting for exit first could hang, because
        // a process blocks once a pipe it writes to is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(CommandTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // The whole tree goes, since killing the script alone would leave the programs it
            // launched running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"tools/cluster {string.Join(' ', args)} took longer than {CommandTimeout}");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"tools/cluster {string.Join(' ', args)} failed ({process.ExitCode}): {await stderr}\n{Logs()}");
        return await stdout;
    }
}
