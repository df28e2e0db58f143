/*
 * Hands a fixed duration to the presenter given at construction and relays its earned flag to the
 * caller; with no presenter, no reward is ready.
 */
namespace Tallyvale.Services;

/// <summary>An advertisement shown by an in-game screen for a fixed number of seconds.</summary>
public sealed class SimulatedAdService : IAdService
{
    private readonly float seconds;
    private readonly Action<float, Action<bool>>? present;

    public SimulatedAdService(float seconds, Action<float, Action<bool>>? present)
    {
        this.seconds = seconds;
        this.present = present;
    }

    public float Seconds => seconds;
    public bool IsRewardedReady => present is not null;
    public bool IsSimulated => true;
    public void Initialize() { }
    public void LoadRewarded() { }

    public void ShowRewarded(string userId, string customData, Action<bool>? done)
    {
        // Without a presenter, done still gets its answer, false, before this returns.
        if (present is null) { done?.Invoke(false); return; }
        present(seconds, earned => done?.Invoke(earned));
    }
}
