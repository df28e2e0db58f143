/*
 * Holds typed settings in memory and exchanges them with a JSON file that has one section per
 * type. The constructor loads the file once; after that the getters and setters touch only the
 * dictionary, and changes reach disk when Save is called. Content that cannot be parsed is moved
 * aside and the store starts empty. If that move fails, saveBlocked turns Save into a no-op for
 * the rest of the object's life.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyvale.Engine.Storage;

/// <summary>Persistent key-value store of ints, floats and strings in one JSON file, saved atomically.</summary>
public sealed class SettingsStore
{
    private enum Kind { Int, Float, String }

    /// <summary>
    /// Kind tells which of the other three fields holds the value; the rest stay at zero or null.
    /// </summary>
    private readonly record struct Entry(Kind Kind, long I, float F, string? S);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly PlatformLog? log;
    private bool saveBlocked; // an unreadable file we could not move aside is never overwritten

    /// <summary>An in-memory store that never touches disk.</summary>
    public SettingsStore() { }

    public SettingsStore(string path, PlatformLog log)
    {
        this.path = path;
        this.log = log;
        AtomicFile.RemoveStale(path);
        Load();
    }

    public string? FilePath => path;
    public int Count => entries.Count;

    public bool HasKey(string key) => entries.ContainsKey(key);
    public void DeleteKey(string key) => entries.Remove(key);

    /// <summary>
    /// A value of another kind gives the fallback and is not converted: after SetFloat("x", 1f),
    /// GetInt("x", 5) returns 5.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : fallback;

    public string GetString(string key, string fallback = "") =>
        entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S ?? fallback : fallback;

    /// <summary>
    /// A key has one entry across all kinds, so setting it replaces an earlier float or string of
    /// the same name.
    /// </summary>
    public void SetInt(string key, int value) => entries[key] = new Entry(Kind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => entries[key] = new Entry(Kind.Float, 0, value, null);
    public void SetString(string key, string value) => entries[key] = new Entry(Kind.String, 0, 0f, value ?? "");

    /// <summary>Writes the whole store: temporary file, flush, rename. A crash mid-write keeps the previous file.</summary>
    public void Save()
    {
        if (path is null || saveBlocked) return;
        try { AtomicFile.WriteAllText(path, Serialize()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Settings could not be saved: " + e.Message);
        }
    }

    internal string Serialize()
    {
        var ints = new JsonObject(); var floats = new JsonObject(); var strings = new JsonObject();
        // Ordinal sorting makes the text depend on the contents alone, not on the order in which
        // keys were set.
        foreach (var (k, e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (e.Kind)
            {
                case Kind.Int: ints[k] = e.I; break;
                case Kind.Float: floats[k] = e.F; break;
                default: strings[k] = e.S; break;
            }
        }
        var root = new JsonObject { ["version"] = 1, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("Settings could not be read: " + e.Message);
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not an object");
            // A null value throws NullReferenceException here and a wrongly typed one
            // InvalidOperationException; the catch below treats both as an unreadable file. A key
            // found in several sections keeps the last one read, so strings win over floats and
            // floats over ints.
            foreach (var (k, v) in Section(root, "ints")) entries[k] = new Entry(Kind.Int, v!.GetValue<long>(), 0f, null);
            foreach (var (k, v) in Section(root, "floats")) entries[k] = new Entry(Kind.Float, 0, v!.GetValue<float>(), null);
            foreach (var (k, v) in Section(root, "strings")) entries[k] = new Entry(Kind.String, 0, 0f, v!.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException)
        {
            // Drops entries read before the failure, so that a half-loaded store is never used.
            entries.Clear();
            string aside = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            // Without overwrite, a name already taken within the same second fails as an
            // IOException and leads to the blocked state below.
            try { File.Move(path, aside, overwrite: false); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = path + " (left in place; changes will not be saved)";
                saveBlocked = true;
            }
            log?.Warning($"Settings file was unreadable and was moved aside to {aside}; starting with empty settings.");
        }
    }

    /// <summary>
    /// A section that is missing or not an object counts as empty, not as an error: {"ints": 5}
    /// loads no ints.
    /// </summary>
    private static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] is JsonObject o ? o : Enumerable.Empty<KeyValuePair<string, JsonNode?>>();
}
