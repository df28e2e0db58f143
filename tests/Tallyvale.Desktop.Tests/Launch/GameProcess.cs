/*
 * Runs the game as a child process with a data directory of its own, so tests can watch it from
 * outside. The constructor launches it and starts reading both output pipes; the callbacks fill
 * the buffers under a lock and set an event when the first-frame line arrives. WaitStarted blocks
 * on that event, so tests call it before they look for a window. Dispose ends the process and then
 * removes the directory, so Settings has to be read before that.
 */
using System.Diagnostics;
using System.Text;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>The game started as a player starts it (a fresh profile, no scripted frame count) on a given display.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new(), errors = new();
    private readonly string data;
    private readonly ManualResetEventSlim started = new();

    public GameProcess(string display, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Tallyvale.Desktop.dll");
        // A new GUID gives each instance its own path, which keeps parallel runs apart. The child
        // gets it as XDG_DATA_HOME, and Settings and Dispose use the same path.
        data = Path.Combine(Path.GetTempPath(), "tallyvale-proc-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        info.Environment["LC_ALL"] = "C.UTF-8";
        info.Environment["XDG_DATA_HOME"] = data;
        process = Process.Start(info) ?? throw new InvalidOperationException("the game did not start");
        process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.StartsWith("start-up to first frame", StringComparison.Ordinal)) started.Set();
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        // Reading begins only after the handlers are attached, so no line is missed. Both pipes
        // are drained, since a full one would block the game on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;

    /// <summary>Waits for the first presented frame; false when the game ended or took longer than the limit.</summary>
    public bool WaitStarted(TimeSpan limit) => started.Wait(limit) && !process.HasExited;

    public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

    /// <summary>The player's settings file as the game left it.</summary>
    public string Settings => File.ReadAllText(Path.Combine(data, "tallyvale", "settings.json"));

    public string Errors { get { lock (errors) return errors.ToString(); } }

    public void Dispose()
    {
        // The process has to be gone before its directory is deleted, or it could still be writing
        // there.
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(5000);
        process.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Prefers the dotnet host already running the tests, then the one under DOTNET_ROOT, and last
    /// whatever PATH resolves.
    /// </summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (root is not null && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
