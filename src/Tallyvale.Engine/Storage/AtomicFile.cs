namespace Tallyvale.Engine.Storage;

/// <summary>Whole-file writes that either land completely or leave the previous file untouched.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="contents"/> to a temporary file, flushes it to disk, then renames it over the file. With
    /// <paramref name="backupPath"/>, the file being replaced is first copied there (its one older generation); the
    /// file itself is never missing, not even for an instant.
    /// </summary>
    public static void WriteAllText(string path, string contents, UnixFileMode? mode = null, string? backupPath = null)
    {
        string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        string tmp = TempPath(dir, path, Environment.ProcessId);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows()) options.UnixCreateMode = m;
            using (var fs = new FileStream(tmp, options))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(contents);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            if (backupPath is not null) KeepBackup(path, backupPath);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }

    // The copy is made whole beside its place and renamed in; a copy that cannot be made leaves the older one.
    private static void KeepBackup(string path, string backupPath)
    {
        if (!File.Exists(path)) return;
        string tmp = TempPath(Path.GetDirectoryName(Path.GetFullPath(backupPath))!, backupPath, Environment.ProcessId);
        try
        {
            File.Copy(path, tmp, overwrite: true);
            File.Move(tmp, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
        }
    }

    private static string TempPath(string dir, string path, int pid) =>
        Path.Combine(dir, "." + Path.GetFileName(path) + "." + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".tmp");

    /// <summary>
    /// Deletes the temporary files of <paramref name="path"/> that processes no longer running left behind (a process
    /// killed in the middle of a write). Those of running processes, this one included, stay.
    /// </summary>
    public static void RemoveStale(string path)
    {
        try
        {
            string dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            if (!Directory.Exists(dir)) return;
            string prefix = "." + Path.GetFileName(path) + ".";
            foreach (string file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                // For save.json, ".save.json.12.tmp" yields "12". ".save.json.bak.12.tmp" also
                // matches the pattern but yields "bak.12", which fails to parse and is skipped, as
                // it belongs to save.json.bak.
                string middle = Path.GetFileName(file)[prefix.Length..^".tmp".Length];
                if (!int.TryParse(middle, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid == Environment.ProcessId || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has the id. An id since reused
    /// counts as running, so its file is kept.
    /// </summary>
    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
