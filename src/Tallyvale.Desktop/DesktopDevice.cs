using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>The device facts of a desktop: no device id of its own, and the interface language.</summary>
public static class DesktopDevice
{
    /// <summary>The ISO 639-1 code of the locale in LC_ALL, LC_MESSAGES or LANG ("tr_TR.UTF-8" → "tr"); "en" when unset or "C".</summary>
    public static string Language(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) return "en";
            int end = 0;
            while (end < v.Length && char.IsAsciiLetter(v[end])) end++;
            if (end is 2 or 3) return v[..end].ToLowerInvariant();
        }
        return "en";
    }

    /// <summary>Fills the context's device record for this desktop.</summary>
    public static void Apply(EngineContext context)
    {
        var d = context.Device;
        d.Platform = "desktop";
        // A desktop has no identifier of its own that only this user can read (the machine id is readable by every
        // user), so it reports none and the game generates one per user, kept in that user's settings.
        d.UniqueId = "n/a";
        d.Language = Language();
        d.CanQuit = true;
        d.HasFullscreen = true;
    }
}
