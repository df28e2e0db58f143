/*
 * Holds one shared options object, built by passing a fresh instance through Apply, which can also
 * put the same rules on options a caller owns.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallyvale.Server.Wire;

/// <summary>The one JSON setting of the wire: camel-case names, declaration order, exact names on read, numbers as numbers.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    public static void Apply(JsonSerializerOptions o)
    {
        o.PropertyNamingPolicy = JsonNamingPolicy.CamelCase;
        o.PropertyNameCaseInsensitive = false;
        o.NumberHandling = JsonNumberHandling.Strict;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        o.WriteIndented = false;
        o.AllowTrailingCommas = false;
        o.ReadCommentHandling = JsonCommentHandling.Disallow;
        // WalletResponse, its wallet and the daily state inside nest three levels, well within 8.
        o.MaxDepth = 8;
        // An explicit null for a non-nullable property fails the read; an absent property keeps
        // its initialiser.
        o.RespectNullableAnnotations = true;
    }

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions(JsonSerializerDefaults.General);
        Apply(o);
        // Must follow Apply, as frozen options reject changes; no resolver was set, and freezing
        // without one would throw.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
