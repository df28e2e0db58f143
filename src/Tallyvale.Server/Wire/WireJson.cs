using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tallyvale.Server.Wire;

/// <summary>The server's one JSON setting of the wire: camel-case names, declaration order, exact names on read, numbers as numbers.</summary>
public static class WireJson
{
    public static JsonSerializerOptions Options { get; } = Create();

    public static void Apply(JsonSerializerOptions o)
    {
        // The records are the game's: public fields in declaration order.
        o.IncludeFields = true;
        o.PropertyNamingPolicy = JsonNamingPolicy.CamelCase;
        o.PropertyNameCaseInsensitive = false;
        o.NumberHandling = JsonNumberHandling.Strict;
        o.DefaultIgnoreCondition = JsonIgnoreCondition.Never;
        o.WriteIndented = false;
        o.AllowTrailingCommas = false;
        o.ReadCommentHandling = JsonCommentHandling.Disallow;
        o.MaxDepth = 8;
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
