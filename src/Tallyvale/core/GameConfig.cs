using Tallyvale.Engine;
using Tallyvale.Engine.Net;

namespace Tallyvale.Core;

/// <summary>
/// The tunable values of the whole game, the run's pace and growth among them. Field names are also the keys of the
/// "TallyvaleConfig" resource.
/// </summary>
public sealed class GameConfig : RunTuning
{
    /// <summary>Origin of our own backend; the one place it is written down.</summary>
    public const string DefaultServerUrl = "https://api.tallyvale.app";

    /// <summary>Resource path of the optional configuration file (any extension, JSON content).</summary>
    public const string ResourcePath = "Tallyvale/TallyvaleConfig";

    public string serverUrl = DefaultServerUrl;
    public bool useServer = true;
    /// <summary>Where the server's public web pages are reached; when set, a shared invite carries its page's address.</summary>
    public string publicUrl = "";
    public float roadWidth = 8f;
    public float spawnAhead = 120f;
    public int maxVisibleRunners = 140;
    public float runnerScale = 0.58f;
    public float steerSensitivity = 1.25f;
    public float keyboardSteerSpeed = 10f;
    public bool offerContinue = true;
    public float continueOfferSeconds = 7f;
    public string admobRewardedAndroid = "ca-app-pub-3940256099942544/5224354917";
    public string admobRewardedIos = "ca-app-pub-3940256099942544/1712485313";
    public bool simulateAdsWithoutSdk = true;
    public float simulatedAdSeconds = 5f;

    /// <summary>The shipped or overriding configuration; defaults when there is none, and when it cannot be read.</summary>
    public static GameConfig Load()
    {
        string? text = EngineContext.HasCurrent ? Resources.LoadText(ResourcePath) : null;
        if (text is null) return new GameConfig();
        if (!Json.TryRead<GameConfig>(text, out var cfg, out var error) || cfg is null)
        {
            Log.Warning("[Tallyvale] Yapılandırma dosyası okunamadı, varsayılan değerler kullanılıyor: " + error);
            return new GameConfig();
        }
        // An explicit null would otherwise leave a hole where code expects text.
        cfg.serverUrl ??= DefaultServerUrl;
        cfg.publicUrl ??= "";
        cfg.admobRewardedAndroid ??= "";
        cfg.admobRewardedIos ??= "";
        return cfg;
    }
}
