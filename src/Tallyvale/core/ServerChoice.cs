using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Core;

/// <summary>
/// Going online or back offline from the game: an address is checked (absolute, https unless it is this computer),
/// its "/health/ready" asked, and the choice written into the player's own configuration file, which wins over the
/// shipped one from the next start. The file goes on naming only what the player changed.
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

    /// <summary>Writes the choice (online at url, or offline when url is null) into the player's own file, which keeps
    /// naming only what it changes; returns the error text, or null. An unreadable file is kept beside as ".bad".</summary>
    public static string? Save(string? url)
    {
        string? path = OverridePath;
        if (path is null) return "no data folder";
        try
        {
            JsonObject mine = new();
            if (File.Exists(path))
            {
                JsonObject? read = null;
                try { read = JsonNode.Parse(File.ReadAllText(path)) as JsonObject; }
                catch (JsonException) { }
                if (read is not null) mine = read;
                else File.Copy(path, path + ".bad", overwrite: true);
            }
            mine["useServer"] = url is not null;
            if (url is not null) mine["serverUrl"] = url;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllText(path, mine.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            EngineContext.Current.Resources.ClearCache();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
