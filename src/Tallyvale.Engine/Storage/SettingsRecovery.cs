namespace Tallyvale.Engine.Storage;

/// <summary>What loading the settings file had to do to get a usable store.</summary>
public enum SettingsRecovery
{
    /// <summary>The file read cleanly (or there was none yet).</summary>
    None,
    /// <summary>Some values were damaged and dropped; the rest, and the last good copy's values for them, were kept.</summary>
    Repaired,
    /// <summary>The file was unreadable; the last good copy kept beside it was loaded instead.</summary>
    Restored,
    /// <summary>Neither the file nor its last good copy could be read: the store started empty.</summary>
    Reset,
}
