/*
 * Locates the browser executable for the test fixture, which skips the browser tests when the
 * answer is null.
 */
namespace Tallyvale.Web.Tests;

/// <summary>Where the system's Chromium is: TALLYVALE_CHROMIUM when set, else the first known name on PATH.</summary>
public static class Chromium
{
    public const string Variable = "TALLYVALE_CHROMIUM";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome-stable", "google-chrome"];

    public static string? Find()
    {
        // A set variable is final: if its file is missing the result is null and PATH is not
        // searched, so a mistyped path surfaces as a skip.
        var set = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrWhiteSpace(set))
            return File.Exists(set) ? set : null;
        // Folder order beats name order: a later name in an earlier folder wins.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in Names)
            {
                var path = Path.Combine(dir, name);
                if (File.Exists(path))
                    return path;
            }
        return null;
    }
}
