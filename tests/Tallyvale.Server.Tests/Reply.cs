/*
 * Wraps an HTTP answer so tests can read JSON values by path, all through Walk.
 */
using System.Net;
using System.Text.Json;

namespace Tallyvale.Server.Tests;

/// <summary>One answer: status and body text, with shortcuts into the JSON.</summary>
public sealed record Reply(HttpStatusCode Status, string Text, HttpResponseMessage Message)
{
    /// <summary>
    /// Parsed anew on each use; throws if the body is not JSON.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;

    public string Error => Json.GetProperty("error").GetString()!;

    public int Int(params string[] path) => Walk(path).GetInt32();

    public bool Bool(params string[] path) => Walk(path).GetBoolean();

    public string Str(params string[] path) => Walk(path).GetString()!;

    /// <summary>
    /// Int("wallet", "coins") steps into wallet, then coins; a missing name throws.
    /// </summary>
    private JsonElement Walk(string[] path)
    {
        var e = Json;
        foreach (var p in path)
            e = e.GetProperty(p);
        return e;
    }

    public override string ToString() => $"{(int)Status} {Text}";
}
