using System.Security.Cryptography;
using System.Text;
using Tallyvale.Engine;

namespace Tallyvale.Desktop;

/// <summary>The device facts of a desktop: its id (hashed, never the raw machine id) and the interface language.</summary>
public static class DesktopDevice
{
    /// <summary>A stable id for this machine and user: SHA-256 of /etc/machine-id (or host and user names), 32 hex digits.</summary>
    public static string UniqueId(string machineIdPath = "/etc/machine-id")
    {
        string source;
        try { source = File.Exists(machineIdPath) ? File.ReadAllText(machineIdPath).Trim() : ""; }
        catch (IOException) { source = ""; }
        catch (UnauthorizedAccessException) { source = ""; }
        if (source.Length == 0) source = Environment.MachineName + "/" + Environment.UserName;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("tallyvale-device:" + source));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }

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
        d.UniqueId = UniqueId();
        d.Language = Language();
    }
}
