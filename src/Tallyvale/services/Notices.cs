using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>
/// Short one-time messages for the player (a localisation key each), posted by whatever found something to tell
/// and shown by the interface on its next screen; one of each at most.
/// </summary>
public sealed class Notices
{
    public const string SettingsRepaired = "notice.settings_repaired";
    public const string SettingsRestored = "notice.settings_restored";
    public const string SettingsReset = "notice.settings_reset";
    public const string ConfigIgnored = "notice.config_ignored";
    public const string RunRecovered = "notice.run_recovered";

    private readonly List<string> pending = new();

    /// <summary>The notices of the current context.</summary>
    public static Notices Current => EngineContext.Current.Get<Notices>();

    public event Action? Posted;

    public int Count => pending.Count;

    public void Post(string key)
    {
        if (pending.Contains(key)) return;
        pending.Add(key);
        Posted?.Invoke();
    }

    /// <summary>The oldest notice not shown yet, taken off the list.</summary>
    public bool TryTake(out string key)
    {
        key = "";
        if (pending.Count == 0) return false;
        key = pending[0];
        pending.RemoveAt(0);
        return true;
    }

    public bool Contains(string key) => pending.Contains(key);
}
