using System.Diagnostics;
using System.Text.Json;

namespace Tallyvale.Engine.Storage;

/// <summary>
/// Secrets such as the account token. Uses the desktop keyring through secret-tool where a session bus and the tool
/// exist; otherwise an owner-only file kept apart from the settings. Values never reach the log.
/// </summary>
public sealed class CredentialStore
{
    private const string Service = "tallyvale";
    private readonly string? filePath;
    private readonly bool useKeyring;
    private readonly PlatformLog? log;
    private readonly string scope;
    private readonly Dictionary<string, string> fileValues = new(StringComparer.Ordinal);

    /// <summary>An in-memory store.</summary>
    public CredentialStore() => scope = "";

    /// <param name="scope">Keeps this store's keyring entries apart from other stores' (empty: none).</param>
    public CredentialStore(string filePath, bool allowKeyring, PlatformLog log, string scope = "")
    {
        this.scope = scope;
        this.filePath = filePath;
        this.log = log;
        // A write cut off by a killed process leaves its temporary copy, token and all.
        AtomicFile.RemoveStale(filePath);
        useKeyring = allowKeyring && KeyringAvailable();
        if (!useKeyring) LoadFile();
    }

    public string? Get(string key)
    {
        if (useKeyring) return RunSecretTool(null, Query("lookup", key)) is { Length: > 0 } v ? v : null;
        return fileValues.TryGetValue(key, out var s) ? s : null;
    }

    public void Set(string key, string value)
    {
        if (useKeyring)
        {
            if (RunSecretTool(value, Query("store", key, "--label=Tallyvale " + key)) is null)
                log?.Warning("Could not store a credential in the keyring.");
            return;
        }
        fileValues[key] = value;
        SaveFile();
    }

    public void Delete(string key)
    {
        if (useKeyring) { RunSecretTool(null, Query("clear", key)); return; }
        if (fileValues.Remove(key)) SaveFile();
    }

    /// <summary>Removes every secret of this store: the file, or each keyring entry of its scope.</summary>
    public void Clear()
    {
        if (useKeyring)
        {
            RunSecretTool(null, "clear", "service", ServiceName);
            return;
        }
        fileValues.Clear();
        if (filePath is null) return;
        try { File.Delete(filePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warning("Stored credentials could not be removed."); }
    }

    // A keyring query matches every entry holding its attributes, so a scope is a service name of its own rather than
    // one more attribute, which an unscoped query would match as well.
    private string ServiceName => scope.Length == 0 ? Service : Service + "-" + scope;

    private string[] Query(string verb, string key, string? label = null) =>
        label is null ? new[] { verb, "service", ServiceName, "key", key } : new[] { verb, label, "service", ServiceName, "key", key };

    private void LoadFile()
    {
        if (filePath is null || !File.Exists(filePath)) return;
        try
        {
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(filePath));
            if (map is not null) foreach (var (k, v) in map) fileValues[k] = v;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning("Stored credentials could not be read; signing in again will be needed.");
        }
    }

    private void SaveFile()
    {
        if (filePath is null) return;
        try
        {
            AtomicFile.WriteAllText(filePath, JsonSerializer.Serialize(fileValues), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Stored credentials could not be saved.");
        }
    }

    private static bool KeyringAvailable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return false;
        string? pathVar = Environment.GetEnvironmentVariable("PATH");
        // The colon is the Unix PATH separator; the first folder holding the tool ends the search.
        return pathVar is not null && pathVar.Split(':').Any(d => File.Exists(Path.Combine(d, "secret-tool")));
    }

    private static string? RunSecretTool(string? stdin, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo("secret-tool")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            if (stdin is not null) p.StandardInput.Write(stdin);
            // Closing the input marks the end of the secret; without it the tool could wait for
            // more until the timeout.
            p.StandardInput.Close();
            // Reading starts before the wait so that a full output pipe cannot stall the tool.
            var output = p.StandardOutput.ReadToEndAsync();
            // After three seconds the tool is killed; it may exit just before that, hence the
            // ignored exception.
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // Null means failure, while a successful run that prints nothing gives an empty
            // string. Set relies on that difference.
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }
}
