using System.Globalization;
using Tallyvale.Engine;
using Tallyvale.Rules.Words;

namespace Tallyvale.UI;

/// <summary>
/// The language table: lookups with a fixed fallback order, formatting, and the active language.
/// State lives in the engine context so a new context (a test) starts unloaded.
/// </summary>
public static class Loc
{
    public const string PrefKey = "tv_lang";
    public const string TablePath = "Tallyvale/Localization/strings";

    private sealed class State
    {
        public Dictionary<string, string[]> Table = new(StringComparer.Ordinal);
        public Language Current = Language.English;
        public bool Ready;
        public Action? Changed;
    }

    private static State S => EngineContext.Current.Get<State>();

    /// <summary>Raised by <see cref="Set"/> after the active language changed.</summary>
    public static event Action? Changed
    {
        add { var s = S; s.Changed += value; }
        remove { var s = S; s.Changed -= value; }
    }

    public static Language Current
    {
        get { var s = EnsureLoaded(); return s.Current; }
    }

    public static string Code => CodeOf(Current);

    public static string CodeOf(Language l) => l switch
    {
        Language.Turkish => "tr",
        Language.Spanish => "es",
        _ => "en",
    };

    /// <summary>The language's own rules for casing and plurals (Turkish i capitalises to İ).</summary>
    public static CultureInfo CultureOf(Language l) => CultureInfo.GetCultureInfo(l switch
    {
        Language.Turkish => "tr-TR",
        Language.Spanish => "es-ES",
        _ => "en-GB",
    });

    public static CultureInfo Culture => CultureOf(Current);

    public static string NativeName(Language l) => l switch
    {
        Language.Turkish => "Türkçe",
        Language.Spanish => "Español",
        _ => "English",
    };

    /// <summary>The device's interface language; anything but Turkish or Spanish reads as English.</summary>
    public static Language Detect()
    {
        string lang = EngineContext.Current.Device.Language ?? "";
        string code = lang.Trim().ToLowerInvariant();
        int cut = code.IndexOfAny(['-', '_', '.']);
        if (cut >= 0) code = code[..cut];
        return code switch
        {
            "tr" or "tur" or "turkish" => Language.Turkish,
            "es" or "spa" or "spanish" => Language.Spanish,
            _ => Language.English,
        };
    }

    /// <summary>Stores the choice (even when unchanged, so a confirmed detection sticks) and raises Changed on a change.</summary>
    public static void Set(Language l)
    {
        var s = EnsureLoaded();
        var settings = EngineContext.Current.Settings;
        settings.SetInt(PrefKey, (int)l + 1);
        settings.Save();
        if (l == s.Current) return;
        s.Current = l;
        Widgets.UIFonts.Capitals = CultureOf(l);
        s.Changed?.Invoke();
    }

    public static bool Has(string key) => EnsureLoaded().Table.ContainsKey(key);

    /// <summary>The text in the active language, else English, else Turkish; a missing key shows as itself.</summary>
    public static string T(string key)
    {
        var s = EnsureLoaded();
        if (!s.Table.TryGetValue(key, out var texts)) return key;
        string text = texts[(int)s.Current];
        if (text.Length == 0) text = texts[(int)Language.English];
        if (text.Length == 0) text = texts[(int)Language.Turkish];
        return text;
    }

    /// <summary><see cref="T"/> formatted with the arguments; a text that does not fit them is returned as it stands.</summary>
    public static string F(string key, params object?[] args)
    {
        string text = T(key);
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    /// <summary>
    /// <see cref="F"/> for a count: the key's "#one" form where the language says one of a thing ("1 player"),
    /// else the key itself. The count is the first argument.
    /// </summary>
    public static string P(string key, long count, params object?[] rest)
    {
        string form = Plural.IsOne(Code, count) && Variant(key + "#one") is { } one ? one : T(key);
        return Format(form, Prepend(count, rest));
    }

    /// <summary>
    /// <see cref="F"/> for a text that agrees with a noun of the table (a shop item): the key's form for the noun's
    /// gender and number in the active language ("#f.other", then "#f", then "#other"), else the key itself. The
    /// noun's own text is the first argument. A noun states its gender in its "#gender" row (m or f) and a plural
    /// noun its number in its "#number" row (other).
    /// </summary>
    public static string Agree(string key, string nounKey, params object?[] rest)
    {
        string gender = Variant(nounKey + "#gender") ?? "";
        string number = Variant(nounKey + "#number") ?? "one";
        string form = (gender.Length > 0 ? Variant(key + "#" + gender + "." + number) ?? Variant(key + "#" + gender) : null)
            ?? Variant(key + "#" + number) ?? T(key);
        return Format(form, Prepend(T(nounKey), rest));
    }

    /// <summary>The key's text in the active language only (no fallback to another language's grammar), or null.</summary>
    private static string? Variant(string key)
    {
        var s = EnsureLoaded();
        return s.Table.TryGetValue(key, out var texts) && texts[(int)s.Current].Length > 0 ? texts[(int)s.Current] : null;
    }

    private static object?[] Prepend(object? first, object?[] rest)
    {
        var all = new object?[rest.Length + 1];
        all[0] = first;
        rest.CopyTo(all, 1);
        return all;
    }

    private static string Format(string text, object?[] args)
    {
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException) { return text; }
    }

    private static State EnsureLoaded()
    {
        var s = S;
        if (s.Ready) return s;
        s.Ready = true; // set first: a failed load is not retried
        string? text = Resources.LoadText(TablePath);
        if (text is null) Log.Warning("[Tallyvale] Dil tablosu bulunamadı: Resources/" + TablePath);
        else s.Table = Parse(text);
        int stored = EngineContext.Current.Settings.GetInt(PrefKey, 0);
        s.Current = stored is >= 1 and <= 3 ? (Language)(stored - 1) : Detect();
        Widgets.UIFonts.Capitals = CultureOf(s.Current);
        return s;
    }

    /// <summary>Reads the tab-separated table: key, then Turkish, English and Spanish texts; the last line of a key wins.</summary>
    internal static Dictionary<string, string[]> Parse(string text)
    {
        var table = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0 || line[0] == '#' || line.StartsWith("key\t", StringComparison.Ordinal)) continue;
            string[] fields = line.Split('\t');
            if (fields.Length < 2) continue;
            var texts = new string[3];
            for (int i = 0; i < 3; i++)
                texts[i] = i + 1 < fields.Length ? fields[i + 1].Replace("\\n", "\n", StringComparison.Ordinal) : "";
            table[fields[0].Trim()] = texts;
        }
        return table;
    }
}
