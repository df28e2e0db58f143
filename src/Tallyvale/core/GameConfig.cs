using Tallyvale.Engine;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyvale.Engine.Net;
using Tallyvale.Services;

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

    /// <summary>
    /// The shipped configuration with an override's fields over it; defaults where neither names a field. An override
    /// that cannot be read is left out with a warning and a notice, so the shipped settings (offline, say) hold.
    /// </summary>
    public static GameConfig Load()
    {
        if (!EngineContext.HasCurrent) return new GameConfig();
        var layers = EngineContext.Current.Resources.LoadTextLayers(ResourcePath);
        var merged = new JsonObject();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            bool shipped = i == layers.Count - 1;
            string? error = null;
            JsonObject? layer = null;
            try { layer = JsonNode.Parse(layers[i]) as JsonObject; }
            catch (JsonException e) { error = e.Message; }
            if (layer is null)
            {
                Refuse(shipped, error ?? "not a JSON object");
                continue;
            }
            var candidate = merged.DeepClone().AsObject();
            foreach (var (key, value) in layer) candidate[key] = value?.DeepClone();
            if (!Json.TryRead<GameConfig>(candidate.ToJsonString(), out var check, out error) || check is null)
            {
                Refuse(shipped, error ?? "null");
                continue;
            }
            merged = candidate;
        }
        if (!Json.TryRead<GameConfig>(merged.ToJsonString(), out var cfg, out _) || cfg is null) cfg = new GameConfig();
        // An explicit null would otherwise leave a hole where code expects text.
        cfg.serverUrl ??= DefaultServerUrl;
        cfg.publicUrl ??= "";
        cfg.admobRewardedAndroid ??= "";
        cfg.admobRewardedIos ??= "";
        return cfg;
    }

    private static void Refuse(bool shipped, string error)
    {
        if (shipped)
        {
            Log.Warning("[Tallyvale] Yapılandırma dosyası okunamadı, varsayılan değerler kullanılıyor: " + error);
            return;
        }
        Log.Warning("[Tallyvale] Yapılandırma dosyası okunamadı, paketle gelen yapılandırma kullanılıyor: " + error);
        Notices.Current.Post(Notices.ConfigIgnored);
    }
}
