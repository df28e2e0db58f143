using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>
/// While the disk refuses the settings, everything stays in memory; this tries the save again every few seconds and
/// writes it all as soon as the disk takes it.
/// </summary>
public sealed class SaveRetry : Component
{
    public const float RetrySeconds = 3f;
    private float wait = RetrySeconds;

    public override void Update()
    {
        var store = EngineContext.Current.Settings;
        if (store.Fault == Engine.Storage.StorageFault.None) { wait = RetrySeconds; return; }
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = RetrySeconds;
        store.SaveIfUnsaved();
    }
}
