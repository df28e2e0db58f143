using System.Globalization;

namespace Tallyvale.Engine.Storage;

/// <summary>
/// Persistent key-value store of ints, floats and strings in one JSON file, saved atomically. The previous file is
/// kept beside it as the last good copy; a damaged file costs only its damaged values, an unreadable one falls back
/// to that copy. A save the disk refuses keeps everything in memory and is written by the next save that can.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, SettingValue> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly PlatformLog? log;
    private bool saveBlocked; // an unreadable file we could not move aside, with no good copy, is never overwritten
    private bool keepBackup;  // after a repair the damaged file must not become the last good copy
    private bool dirty;

    /// <summary>An in-memory store that never touches disk.</summary>
    public SettingsStore() { }

    public SettingsStore(string path, PlatformLog log)
    {
        this.path = path;
        this.log = log;
        AtomicFile.RemoveStale(path);
        AtomicFile.RemoveStale(BackupPath!);
        Load();
    }

    public string? FilePath => path;
    /// <summary>The last good copy, one save older than the file.</summary>
    public string? BackupPath => path is null ? null : path + ".bak";
    public int Count => entries.Count;

    /// <summary>What loading had to do; the game tells the player when it is not <see cref="SettingsRecovery.None"/>.</summary>
    public SettingsRecovery Recovery { get; private set; }

    /// <summary>Why the last save failed; None once a save lands.</summary>
    public StorageFault Fault { get; private set; }

    /// <summary>Changes that are in memory only, waiting for a save that can write them.</summary>
    public bool HasUnsavedChanges => dirty && path is not null;

    /// <summary>Raised when <see cref="Fault"/> changes (a save failed, or succeeded again).</summary>
    public event Action? FaultChanged;

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) dirty = true;
    }

    /// <summary>The kind a key was stored with, or null when it is not stored.</summary>
    public SettingKind? KindOf(string key) => entries.TryGetValue(key, out var e) ? e.Kind : null;

    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? (int)e.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.F : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.S ?? fallback : fallback;

    public void SetInt(string key, int value) => Put(key, SettingValue.Int(value));
    public void SetFloat(string key, float value) => Put(key, SettingValue.Float(value));
    public void SetString(string key, string value) => Put(key, SettingValue.String(value ?? ""));

    private void Put(string key, SettingValue v)
    {
        if (entries.TryGetValue(key, out var old) && old == v) return;
        entries[key] = v;
        dirty = true;
    }

    /// <summary>
    /// Writes the whole store: temporary file, flush, the old file copied to the last good copy, rename. A crash
    /// mid-write keeps the previous file. False when the disk refused it; the values stay in memory.
    /// </summary>
    public bool Save()
    {
        if (path is null) return true;
        if (saveBlocked) return false;
        try
        {
            // The settings hold the device id: owner-only, like the credentials.
            AtomicFile.WriteAllText(path, Serialize(), PrivateFolder.FileMode, backupPath: keepBackup ? null : BackupPath);
            keepBackup = false;
            dirty = false;
            SetFault(StorageFault.None);
            return true;
        }
        catch (Exception e) when (StorageFaults.IsStorageError(e))
        {
            var fault = StorageFaults.Classify(e);
            if (fault != StorageFault.DiskFull && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))) fault = StorageFault.NoFolder;
            // once per cause: a full disk would otherwise write a warning for every coin
            if (fault != Fault) log?.Warning("Settings could not be saved (" + fault + "): " + e.Message);
            SetFault(fault);
            return false;
        }
    }

    /// <summary>Notes a fault found before any save (the folder could not be made).</summary>
    internal void ReportFault(StorageFault fault)
    {
        dirty = true;
        SetFault(fault);
    }

    /// <summary>Writes what is waiting in memory, if anything; true when nothing is left unsaved.</summary>
    public bool SaveIfUnsaved() => !HasUnsavedChanges || Save();

    private void SetFault(StorageFault fault)
    {
        if (fault == Fault) return;
        var was = Fault;
        Fault = fault;
        if (fault == StorageFault.None && was != StorageFault.None) log?.Warning("Settings are saved again.");
        FaultChanged?.Invoke();
    }

    internal string Serialize() => SettingsFile.Write(entries);

    private void Load()
    {
        if (path is null) return;
        string backup = BackupPath!;
        if (!File.Exists(path))
        {
            // the file was deleted but its last good copy is still there
            if (File.Exists(backup) && ReadInto(backup, entries, out _))
            {
                Recovery = SettingsRecovery.Restored;
                log?.Warning("Settings file was missing; the last good copy was loaded.");
            }
            return;
        }
        var got = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        if (ReadInto(path, got, out int lost))
        {
            foreach (var (k, v) in got) entries[k] = v;
            if (lost == 0) return;
            // what the damaged values were last time is better than nothing at all
            var good = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            if (File.Exists(backup) && ReadInto(backup, good, out _))
                foreach (var (k, v) in good) entries.TryAdd(k, v);
            Recovery = SettingsRecovery.Repaired;
            keepBackup = true;
            dirty = true;
            log?.Warning($"Settings file had {lost} damaged value(s); they were dropped and the rest kept.");
            return;
        }
        string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        bool moved = true;
        try { File.Move(path, aside, overwrite: false); }
        catch (Exception moveError) when (StorageFaults.IsStorageError(moveError)) { moved = false; }
        if (File.Exists(backup) && ReadInto(backup, entries, out _))
        {
            Recovery = SettingsRecovery.Restored;
            keepBackup = true;
            dirty = true;
            log?.Warning($"Settings file was unreadable and was moved aside to {(moved ? aside : "(left in place)")}; the last good copy was loaded.");
            return;
        }
        entries.Clear();
        Recovery = SettingsRecovery.Reset;
        if (!moved)
        {
            aside = path + " (left in place; changes will not be saved)";
            saveBlocked = true;
        }
        log?.Warning($"Settings file was unreadable and was moved aside to {aside}; starting with empty settings.");
    }

    private bool ReadInto(string file, Dictionary<string, SettingValue> into, out int lost)
    {
        lost = 0;
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception e) when (StorageFaults.IsStorageError(e))
        {
            log?.Warning("Settings could not be read: " + e.Message);
            return false;
        }
        return SettingsFile.TryRead(text, into, out lost);
    }
}
