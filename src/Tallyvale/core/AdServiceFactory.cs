using Tallyvale.Services;

namespace Tallyvale.Core;

/// <summary>Chooses the ad service from the configuration.</summary>
public static class AdServiceFactory
{
    /// <summary>The simulated service when the configuration asks for it, else one that never has an ad. The host is not used.</summary>
    public static IAdService Create(GameConfig cfg, RoutineHost? host, Action<float, Action<bool>>? present) =>
        cfg is not null && cfg.simulateAdsWithoutSdk
            ? new SimulatedAdService(cfg.simulatedAdSeconds, present)
            : new NoAdService();
}
