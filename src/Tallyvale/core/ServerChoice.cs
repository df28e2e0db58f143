using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Core;

/// <summary>
/// Going online or back offline from the game: an address is checked (absolute, https unless it is this computer),
/// its "/health/ready" asked, and the choice written into the player's own configuration file, which wins over the
/// shipped one from the next start. Every other value of that file is kept.
/// </summary>
public static class ServerChoice
{
    /// <summary>The player's configuration file, under the data folder's resources; null without a data folder.</summary>
    public static string? OverridePath =>
        EngineContext.Current.Options.DataFolder is { } data ? Path.Combine(data, "Resources", GameConfig.ResourcePath + ".json") : null;

    /// <summary>The address as the game will use it (no trailing slash), or the text key of what is wrong with it.</summary>
    public static bool TryNormalise(string? text, out string url, out string errorKey)
    {
        url = "";
        errorKey = "server.bad_address";
        string t = (text ?? "").Trim();
        if (t.Length == 0 || t.Length > 200) return false;
        if (!t.Contains("://", StringComparison.Ordinal)) t = "https://" + t;
        if (!Uri.TryCreate(t, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || !string.IsNullOrEmpty(uri.UserInfo)
            || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback) { errorKey = "server.needs_https"; return false; }
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) return false;
        url = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        errorKey = "";
        return true;
    }

    /// <summary>What a "/health/ready" answer says: null when ready, else the text key and its argument.</summary>
    public static (string Key, string Arg)? Judge(HttpAnswer a)
    {
        if (a.TimedOut) return ("server.timeout", "");
        if (a.Failed) return ("server.unreachable", a.Error ?? "");
        if (a.Status != 200) return ("server.not_ready", a.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return a.Text.Contains("\"status\"", StringComparison.Ordinal) && a.Text.Contains("ok", StringComparison.Ordinal)
            ? null : ("server.not_ours", "");
    }

    /// <summary>Writes the choice (online at url, or offline when url is null); returns the error text, or null.</summary>
    public static string? Save(string? url)
    {
        string? path = OverridePath;
        if (path is null) return "no data folder";
        try
        {
            var cfg = File.Exists(path) && Json.TryRead<GameConfig>(File.ReadAllText(path), out var mine, out _) && mine is not null
                ? mine : GameConfig.Load();
            cfg.useServer = url is not null;
            if (url is not null) cfg.serverUrl = url;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, Json.Write(cfg));
            EngineContext.Current.Resources.ClearCache();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
