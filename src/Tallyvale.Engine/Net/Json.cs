using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tallyvale.Engine.Net;

/// <summary>
/// JSON of public fields in declaration order; nulls are never written (a text without a value becomes "", a nested
/// record without a value an object of defaults) and a JSON null never overwrites a field's default; unknown members
/// are ignored.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        PropertyNamingPolicy = null,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { NoNulls } },
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a value; false with the reason when the text is not valid for T.</summary>
    public static bool TryRead<T>(string? text, out T? value, out string? error)
    {
        value = default;
        error = null;
        if (string.IsNullOrWhiteSpace(text)) { error = "empty"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            if (value is null) { error = "null"; return false; }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return false;
        }
    }

    private static void NoNulls(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        foreach (var p in info.Properties)
        {
            var t = p.PropertyType;
            if (p.Set is { } set) p.Set = (o, v) => { if (v is not null) set(o, v); };
            if (p.Get is not { } get) continue;
            if (t == typeof(string))
            {
                p.Get = o => get(o) ?? "";
            }
            else if (t.IsArray && t.GetArrayRank() == 1)
            {
                var element = t.GetElementType()!;
                p.Get = o => get(o) ?? Array.CreateInstance(element, 0);
            }
            else if (IsMadeEmpty(t))
            {
                p.Get = o => get(o) ?? Activator.CreateInstance(t);
            }
        }
    }

    // A record or list with a public parameterless constructor: written as its empty value when missing.
    private static bool IsMadeEmpty(Type t) =>
        t.IsClass && !t.IsAbstract && t != typeof(string) && t != typeof(object)
        && t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is not null;
}
