/*
 * Checks that a secret set through one CredentialStore can be read and then deleted as seen by
 * fresh instances on the same path, with the keyring turned off.
 */
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

public class CredentialStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-cred-" + Guid.NewGuid().ToString("N"));

    public CredentialStoreTests() => Directory.CreateDirectory(folder);
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Secrets_persist_in_an_owner_only_file()
    {
        string path = Path.Combine(folder, "credentials.json");
        var log = new PlatformLog(null, false);
        var store = new CredentialStore(path, allowKeyring: false, log);
        store.Set("tv_token", "abc123");
        // A new instance is used so that the value has to come from the file and not from the
        // first store's memory.
        Assert.Equal("abc123", new CredentialStore(path, false, log).Get("tv_token"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        store.Delete("tv_token");
        Assert.Null(new CredentialStore(path, false, log).Get("tv_token"));
        // Runs last because the stores share this log, so it covers the messages of the write, the
        // reads and the delete.
        Assert.DoesNotContain(log.Recent, l => l.Contains("abc123"));
    }
}
