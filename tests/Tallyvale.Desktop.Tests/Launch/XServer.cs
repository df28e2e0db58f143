using System.Diagnostics;

namespace Tallyvale.Desktop.Tests.Launch;

/// <summary>An Xvfb of its own with a screen of the given size, for runs that need a screen other than the suite's.</summary>
public sealed class XServer : IDisposable
{
    private readonly Process process;

    public string Display { get; }

    private XServer(Process process, string display)
    {
        this.process = process;
        Display = display;
    }

    /// <summary>Whether an Xvfb can be started here.</summary>
    public static bool Available => File.Exists("/usr/bin/Xvfb");

    public static XServer Start(int width, int height)
    {
        var info = new ProcessStartInfo("/usr/bin/Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server picks a free display number and writes it to standard output once it listens.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        _ = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            p.Kill();
            throw new InvalidOperationException("Xvfb gave no display");
        }
        return new XServer(p, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        process.Dispose();
    }
}
