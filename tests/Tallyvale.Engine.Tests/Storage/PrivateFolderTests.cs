/*
 * Checks the Unix permission bits of the data folder, the settings file and its last good copy,
 * both for new ones and for ones that already existed with wider rights. PrivateFolder.Make comes
 * first and sees to the folder, then SettingsStore writes inside it, and the modes are read back
 * from disk. On Windows the tests return at once and check nothing.
 */
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

/// <summary>The data folder and the files that hold the device id and the token are the user's alone.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class PrivateFolderTests : IDisposable
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-private-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_new_data_folder_is_owner_only_and_so_are_the_settings_and_their_last_good_copy()
    {
        if (OperatingSystem.IsWindows()) return;
        // Neither this folder nor its parent exists yet, so Make has to create both.
        string data = Path.Combine(folder, "tallyvale");
        PrivateFolder.Make(data);
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(data));
        var settings = new SettingsStore(Path.Combine(data, "settings.json"), new PlatformLog(null, false));
        settings.SetString("tv_device_id", "gen-abc");
        settings.Save();
        // The copy at BackupPath needs an earlier save to preserve, hence a second save with a
        // different value.
        settings.SetString("tv_device_id", "gen-def");
        settings.Save();
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(settings.FilePath!));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(settings.BackupPath!));
    }

    [Fact]
    public void A_folder_and_settings_left_readable_to_others_are_tightened()
    {
        if (OperatingSystem.IsWindows()) return;
        string data = Path.Combine(folder, "tallyvale");
        Directory.CreateDirectory(data);
        // The bits are set explicitly because the process umask may have removed them when the
        // folder was created.
        File.SetUnixFileMode(data, PrivateFolder.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        string path = Path.Combine(data, "settings.json");
        File.WriteAllText(path, "{}");
        File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        PrivateFolder.Make(data);
        var settings = new SettingsStore(path, new PlatformLog(null, false));
        settings.SetString("tv_device_id", "gen-abc");
        settings.Save();
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(data));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
    }
}
