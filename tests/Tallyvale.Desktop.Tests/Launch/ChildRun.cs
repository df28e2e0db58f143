using System.Diagnostics;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>An executable built beside the tests, run in a process of its own, with what it printed.</summary>
public sealed record ChildRun(int ExitCode, string Output, string Errors)
{
    public static ChildRun Start(string assembly, TimeSpan limit, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, assembly);
        if (!File.Exists(dll)) throw new FileNotFoundException("not built beside the tests: " + dll);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        // The player's own settings and saves are never touched by a test run.
        // English whatever the machine's locale, like the references.
        info.Environment["LC_ALL"] = "C.UTF-8";
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tallyvale-child-" + Guid.NewGuid().ToString("N"));
        using var p = Process.Start(info) ?? throw new InvalidOperationException("could not start " + assembly);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{assembly} did not finish within {limit.TotalMinutes} minutes");
        }
        p.WaitForExit();
        return new ChildRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The last lines of the errors, without the sound driver's complaints of a machine with no sound card.</summary>
    public string ErrorsTail()
    {
        var lines = Errors.Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        return string.Join('\n', lines.TakeLast(40));
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (root is not null && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
