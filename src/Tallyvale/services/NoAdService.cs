namespace Tallyvale.Services;

/// <summary>The ad service that never has an advertisement.</summary>
public sealed class NoAdService : IAdService
{
    public bool IsRewardedReady => false;
    public bool IsSimulated => false;
    public void Initialize() { }
    public void LoadRewarded() { }
    public void ShowRewarded(string userId, string customData, Action<bool>? done) => done?.Invoke(false);
}
