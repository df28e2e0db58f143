/*
 * Checks the localization table and the choice of language: how the tab-separated file is parsed,
 * which text a lookup falls back to, and how the stored setting and the device language decide the
 * current one. The columns are key, Turkish, English and Spanish, and the languages are stored as
 * 1, 2 and 3 in that order. Loc is static but its state belongs to the running host, so two tests
 * dispose their own host and start another. Tests that need their own table write it before they
 * first use Loc.
 */
using Tallyvale.UI;

namespace Tallyvale.Tests.UI;

public class LocTests : UITest
{
    private const string TablePath = "Tallyvale/Localization/strings.tsv";

    private void Table(params string[] lines) => WriteResource(TablePath, string.Join("\n", lines));

    [Fact]
    public void Comment_header_and_short_lines_are_skipped_wherever_they_stand()
    {
        // A line is skipped if it starts with a comment sign, has the key "key" or has no text
        // column, wherever it stands. The last line ends in a carriage return to imitate a Windows
        // file.
        Table(
            "# a comment\tnot.a.key\tx\ty",
            "key\ttr\ten\tes",
            "a\tA-tr\tA-en\tA-es",
            "key\tlate header\tx\ty",
            "lonely",
            "",
            "b\tB-tr\tB-en\tB-es\r");
        Loc.Set(Language.English);
        Assert.False(Loc.Has("# a comment"));
        Assert.False(Loc.Has("key"));
        Assert.False(Loc.Has("lonely"));
        Assert.Equal("A-en", Loc.T("a"));
        Assert.Equal("B-en", Loc.T("b"));
        Loc.Set(Language.Spanish);
        Assert.Equal("B-es", Loc.T("b")); // the carriage return is gone
    }

    [Fact]
    public void Keys_are_trimmed_texts_are_not_and_backslash_n_breaks_lines()
    {
        // The C# "\\n" puts a backslash and an "n" into the file, and the loader turns the pair
        // into a real line break. The spaces around the texts must survive, those around the key
        // must not.
        Table(" spaced \t uno \t two\\nlines\t", "dup\tfirst\tfirst\tfirst", "dup\tsecond\t\t");
        Loc.Set(Language.English);
        Assert.True(Loc.Has("spaced"));
        Assert.Equal(" two\nlines", Loc.T("spaced"));
        Loc.Set(Language.Turkish);
        Assert.Equal(" uno ", Loc.T("spaced"));
        // last line wins as a whole: its empty English does not bring back the earlier one
        Loc.Set(Language.English);
        Assert.Equal("second", Loc.T("dup"));
    }

    [Theory]
    [InlineData(Language.Turkish, "only-tr", "tr-en", "", "all")]
    [InlineData(Language.English, "only-tr", "en", "", "all")]
    [InlineData(Language.Spanish, "only-tr", "en", "es", "all")]
    public void Lookup_falls_back_to_english_then_turkish(Language lang, string onlyTr, string trEn, string full, string fourth)
    {
        // The rows have from one to four text columns; missing columns count as empty and a fifth
        // is ignored. For "trEn" the Spanish column is empty, so Spanish shows the English "en".
        Table(
            "onlyTr\tonly-tr",
            "trEn\ttr-en\ten\t",
            "full\ttr\ten\tes",
            "empty\t\t\t",
            "extra\tall\tall\tall\tignored");
        Loc.Set(lang);
        Assert.Equal(onlyTr, Loc.T("onlyTr"));
        Assert.Equal(lang == Language.Turkish ? "tr-en" : "en", Loc.T("trEn"));
        Assert.Equal(lang switch { Language.Turkish => "tr", Language.English => "en", _ => full }, Loc.T("full"));
        Assert.Equal(fourth, Loc.T("extra"));
        Assert.True(Loc.Has("empty"));
        // A key whose texts are all empty gives "", while an unknown key gives its own name. Has
        // tells the two apart.
        Assert.Equal("", Loc.T("empty"));
        Assert.False(Loc.Has("missing.key"));
        Assert.Equal("missing.key", Loc.T("missing.key"));
        _ = trEn;
    }

    [Fact]
    public void Missing_table_warns_once_and_keys_show_as_themselves()
    {
        // Ends the test's own host first, so that Loc works with the bare one, whose resource root
        // is a folder that was never created.
        Dispose();
        string empty = Path.Combine(Path.GetTempPath(), "tallyvale-none-" + Guid.NewGuid().ToString("N"));
        using var bare = new Engine.HeadlessHost(new Engine.EngineOptions
        {
            DataFolder = null, ResourceRoots = [empty], EchoLogToStderr = false, AllowKeyring = false,
        });
        Assert.Equal("menu.play", Loc.T("menu.play"));
        Assert.Equal("go.stats", Loc.F("go.stats", 1, 2, 3, 4));
        Assert.False(Loc.Has("menu.play"));
        Loc.Set(Language.Spanish);
        // Four calls have needed the table by now, yet the log holds a single entry: the failed
        // load is remembered and not repeated.
        Assert.Equal(["[Tallyvale] Dil tablosu bulunamadı: Resources/Tallyvale/Localization/strings"], bare.Context.Log.Recent);
    }

    /// <summary>
    /// 1, 2 and 3 win over the device language. With 0, 4 or -1 the device decides, and a device
    /// language without a translation, such as "de", gives English.
    /// </summary>
    [Theory]
    [InlineData(0, "es", Language.Spanish)]
    [InlineData(4, "tr", Language.Turkish)]
    [InlineData(-1, "de", Language.English)]
    [InlineData(1, "es", Language.Turkish)]
    [InlineData(2, "tr", Language.English)]
    [InlineData(3, "en", Language.Spanish)]
    public void Stored_choice_outside_1_to_3_follows_the_device(int stored, string device, Language expected)
    {
        Table("a\tx\ty\tz");
        Context.Settings.SetInt(Loc.PrefKey, stored);
        Context.Device.Language = device;
        Assert.Equal(expected, Loc.Current);
        Assert.Equal(stored, Context.Settings.GetInt(Loc.PrefKey, 0)); // detection is not stored
    }

    /// <summary>
    /// Letter case and a region after "-" or "_" do not matter; an empty or unsupported code gives
    /// English.
    /// </summary>
    [Theory]
    [InlineData("tr-TR", Language.Turkish)]
    [InlineData("es_MX", Language.Spanish)]
    [InlineData("ES", Language.Spanish)]
    [InlineData("fr", Language.English)]
    [InlineData("", Language.English)]
    public void Detect_reads_the_device_language(string device, Language expected)
    {
        Context.Device.Language = device;
        Assert.Equal(expected, Loc.Detect());
    }

    [Fact]
    public void Set_stores_and_saves_every_time_but_raises_changed_only_on_a_change()
    {
        Table("a\tx\ty\tz");
        Context.Device.Language = "en";
        int changed = 0;
        Loc.Changed += () => changed++;
        Loc.Set(Language.English);
        // English is already current through the device language, so no event is raised, yet the
        // choice is stored as 2. From then on a change of the device language no longer moves it.
        Assert.Equal(0, changed);
        Assert.Equal(2, Context.Settings.GetInt(Loc.PrefKey));
        Loc.Set(Language.Spanish);
        Assert.Equal(1, changed);
        Assert.Equal("z", Loc.T("a"));
        // Reads the file straight after Set, with no save call in between, so Set itself has to
        // write it.
        string saved = File.ReadAllText(Context.Settings.FilePath!);
        Assert.Contains("\"tv_lang\": 3", saved);
    }

    [Fact]
    public void A_new_context_starts_unloaded_with_no_listeners()
    {
        Table("a\tx\ty\tz");
        int changed = 0;
        Loc.Changed += () => changed++;
        Loc.Set(Language.Spanish);
        Assert.Equal(1, changed);
        Dispose();
        using var next = new Engine.HeadlessHost();
        Assert.Equal(Language.English, Loc.Current); // the old choice belonged to the old settings store
        Loc.Set(Language.Turkish);
        // The count stays at 1 although the language changes, so the listener did not carry over
        // to the new host.
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// One placeholder without an argument, or one broken brace, leaves the whole text raw: "{0}
    /// and {1}" with a single 7 does not become "7 and {1}". Surplus arguments are ignored.
    /// </summary>
    [Theory]
    [InlineData("{0} and {1}", new object[] { 7 }, "{0} and {1}")]
    [InlineData("x{2}", new object[] { 1, 2 }, "x{2}")]
    [InlineData("bad {", new object[] { 1 }, "bad {")]
    [InlineData("{0:N} {oops}", new object[] { 1 }, "{0:N} {oops}")]
    [InlineData("{0} only", new object[] { 5, 6 }, "5 only")]
    [InlineData("{1}-{0}", new object[] { "a", "b" }, "b-a")]
    [InlineData("{0}", new object[] { 1.5 }, "1.5")]
    public void F_returns_the_raw_text_when_the_format_does_not_fit(string text, object[] args, string expected)
    {
        // Puts the same text into all three columns, so the result does not depend on the current
        // language.
        Table("k\t" + text + "\t" + text + "\t" + text);
        Assert.Equal(expected, Loc.F("k", args));
    }

    /// <summary>
    /// A value outside the enum, such as 7, is treated as English for both the code and the name.
    /// </summary>
    [Theory]
    [InlineData(Language.Turkish, "tr", "Türkçe")]
    [InlineData(Language.English, "en", "English")]
    [InlineData(Language.Spanish, "es", "Español")]
    [InlineData((Language)7, "en", "English")]
    public void Codes_and_native_names(Language l, string code, string name)
    {
        Assert.Equal(code, Loc.CodeOf(l));
        Assert.Equal(name, Loc.NativeName(l));
    }
}
