/*
 * Builds the Linux package with the repository's own tool, then runs the packaged program to prove
 * that it starts and draws. The test checks the exit code, the files, the archive and the licence
 * notices first, since the launch needs that folder. It then has the program save a screenshot and
 * counts yellow pixels in it. Run starts both processes under a time limit, and RepoRoot supplies
 * the base for the paths into the repository. On another system, or with no DISPLAY set, the test
 * returns early and counts as passed.
 */
using System.Diagnostics;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.Packaging;

/// <summary>The installable Linux build, made by tools/package, starts from its own folder and draws the menu.</summary>
public class PackagedBuildTests
{
    private static readonly TimeSpan PackageLimit = TimeSpan.FromMinutes(6), RunLimit = TimeSpan.FromSeconds(90);

    [Fact]
    public void The_packaged_linux_build_starts_from_its_folder_and_draws_its_menu()
    {
        // Needs a display; test.sh runs the suite under a virtual one.
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        string root = RepoRoot();
        var (code, output) = Run(Path.Combine(root, "tools", "package"), "linux-x64", root, PackageLimit);
        Assert.True(code == 0, output);

        string folder = Path.Combine(root, "dist", "linux-x64", "Tallyvale");
        // "Tallyvale.Desktop" and "tallyvale.desktop" differ only in case and are two separate
        // files on a case-sensitive file system, so neither entry is a duplicate.
        foreach (var f in new[] { "Tallyvale.Desktop", "libraylib.so", "tallyvale.desktop", "tallyvale.png", "README.txt", "THIRD-PARTY-NOTICES" })
            Assert.True(File.Exists(Path.Combine(folder, f)), f + " missing from the package");
        Assert.True(File.Exists(Path.Combine(root, "dist", "linux-x64", "tallyvale-linux-x64.tar.gz")));
        string notices = File.ReadAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES"));
        // The notices must hold the exact text "name (licence)" for each component, so a change to
        // that format has to be made on both sides.
        foreach (var (name, _, licence) in Credits.Components)
        {
            Assert.Contains(name + " (" + licence + ")", notices);
        }

        // A fresh GUID in both names keeps parallel or repeated runs from meeting each other's
        // files.
        string shot = Path.Combine(Path.GetTempPath(), "tallyvale-package-" + Guid.NewGuid().ToString("N") + ".png");
        string data = Path.Combine(Path.GetTempPath(), "tallyvale-package-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            (code, output) = Run(Path.Combine(folder, "Tallyvale.Desktop"), $"--screenshot {shot} --frames 30", folder, RunLimit,
                ("XDG_DATA_HOME", data));
            Assert.True(code == 0, output);
            var png = PngImage.Decode(File.ReadAllBytes(shot), out int w, out int h);
            Assert.NotNull(png);
            // The yellow PLAY button sits in the lower half of the menu.
            int yellow = 0;
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = png![y * w + x];
                if (c.R > 235 && c.G is > 170 and < 225 && c.B < 110) yellow++;
            }
            // Integer division sets the bar at one percent: a 1000 by 600 image has 600000 pixels,
            // so at least 6001 must be yellow.
            Assert.True(yellow > w * h / 100, $"{yellow} yellow pixels of {w * h}");
        }
        finally
        {
            // File.Delete accepts a missing file, but Directory.Delete throws on a missing folder,
            // hence the check when the program failed before creating it.
            File.Delete(shot);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error; a time-out gives -1
    /// and a message instead, so a caller's check for zero covers both failures.
    /// </summary>
    private static (int Code, string Output) Run(string exe, string args, string dir, TimeSpan limit, params (string, string)[] env)
    {
        var psi = new ProcessStartInfo(exe, args) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; left unread, a full pipe would block the
        // child and the wait would run into its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{exe} did not finish within {limit}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent holding the solution file, so
    /// the result doesn't depend on the current directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tallyvale.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
