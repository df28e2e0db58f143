using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyvale.Engine.Storage;

/// <summary>
/// The settings file's text: written whole, read value by value, so a damaged value or section costs only itself.
/// Numbers are taken as far as they make sense (an int written as a float, one out of range clamps).
/// </summary>
internal static class SettingsFile
{
    private static readonly string[] Sections = { "ints", "floats", "strings" };

    public static string Write(IEnumerable<KeyValuePair<string, SettingValue>> entries)
    {
        var ints = new JsonObject(); var floats = new JsonObject(); var strings = new JsonObject();
        foreach (var (k, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case SettingKind.Int: ints[k] = e.I; break;
                case SettingKind.Float: floats[k] = e.F; break;
                default: strings[k] = e.S; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Reads what can be read into <paramref name="into"/>; false when the text is not a settings file at all.
    /// <paramref name="lost"/> counts the values (or whole sections) that had to be dropped.
    /// </summary>
    public static bool TryRead(string text, Dictionary<string, SettingValue> into, out int lost)
    {
        lost = 0;
        JsonObject? root;
        try { root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true }) as JsonObject; }
        catch (JsonException) { return false; }
        catch (ArgumentException) { return false; }
        if (root is null) return false;
        foreach (string name in Sections)
        {
            if (!root.TryGetPropertyValue(name, out var section) || section is null) continue;
            var kind = name switch { "ints" => SettingKind.Int, "floats" => SettingKind.Float, _ => SettingKind.String };
            foreach (var (key, node) in EntriesOf(section, ref lost))
            {
                if (Convert(kind, node) is { } v)
                {
                    into[key] = v;
                    // a number clamped into range is kept, but it is not what was written
                    if (kind == SettingKind.Int && node is JsonValue jv && jv.GetValue<JsonElement>() is { ValueKind: JsonValueKind.Number } n &&
                        (!n.TryGetInt32(out int exact) || exact != v.I)) lost++;
                }
                else lost++;
            }
        }
        return true;
    }

    // A section of the wrong shape still gives up whatever keyed entries it holds.
    private static List<KeyValuePair<string, JsonNode?>> EntriesOf(JsonNode section, ref int lost)
    {
        if (section is JsonObject o) return o.ToList();
        lost++;
        var found = new List<KeyValuePair<string, JsonNode?>>();
        if (section is JsonArray a)
            foreach (var item in a)
                if (item is JsonObject inner) found.AddRange(inner.ToList());
        return found;
    }

    private static SettingValue? Convert(SettingKind kind, JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        var el = v.GetValue<JsonElement>();
        switch (kind)
        {
            case SettingKind.Int:
                if (el.ValueKind == JsonValueKind.Number)
                    return el.TryGetInt64(out long l) ? SettingValue.Int(l) : FromDouble(el.GetDouble());
                if (el.ValueKind == JsonValueKind.String &&
                    double.TryParse(el.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return FromDouble(d);
                if (el.ValueKind is JsonValueKind.True or JsonValueKind.False) return SettingValue.Int(el.GetBoolean() ? 1 : 0);
                return null;
            case SettingKind.Float:
                double f;
                if (el.ValueKind == JsonValueKind.Number) f = el.GetDouble();
                else if (el.ValueKind != JsonValueKind.String ||
                         !double.TryParse(el.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return null;
                return double.IsFinite(f) ? SettingValue.Float((float)Math.Clamp(f, float.MinValue, float.MaxValue)) : null;
            default:
                return el.ValueKind switch
                {
                    JsonValueKind.String => SettingValue.String(el.GetString()!),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => SettingValue.String(el.GetRawText()),
                    _ => null,
                };
        }
    }

    private static SettingValue? FromDouble(double d) =>
        double.IsNaN(d) ? null : SettingValue.Int((long)Math.Clamp(Math.Round(d), long.MinValue, long.MaxValue));
}
