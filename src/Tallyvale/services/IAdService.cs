namespace Tallyvale.Services;

/// <summary>Rewarded advertisements: the price of continuing a run once.</summary>
public interface IAdService
{
    bool IsRewardedReady { get; }
    bool IsSimulated { get; }
    void Initialize();
    void LoadRewarded();
    /// <summary>done(true) only when the advertisement was watched to the end; a null done is not called.</summary>
    void ShowRewarded(string userId, string customData, Action<bool>? done);
}
