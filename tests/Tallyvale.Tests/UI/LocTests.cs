/*
 * Checks the text lookup in Loc against small tab-separated tables with the columns key, Turkish,
 * English and Spanish. A test writes its table first, picks a language with Loc.Set, then reads
 * texts plainly, with arguments, by count or in agreement with a noun. The chosen language is kept
 * in the context's settings, and without a valid choice the device language decides. Loc is static
 * but tied to the current context, so two tests dispose the base host and start another to see a
 * fresh state. The last test writes no table and reads the shipped one.
 */
using Tallyvale.UI;

namespace Tallyvale.Tests.UI;

public class LocTests : UITest
{
    private const string TablePath = "Tallyvale/Localization/strings.tsv";

    /// <summary>
    /// Each argument becomes one line of the table. Lines are joined with a bare line feed, so a
    /// test that wants a carriage return has to add it itself.
    /// </summary>
    private void Table(params string[] lines) => WriteResource(TablePath, string.Join("\n", lines));

    [Fact]
    public void Comment_header_and_short_lines_are_skipped_wherever_they_stand()
    {
        // The comment line has enough tabs to pass as an entry, so only its leading # keeps it
        // out. The header is repeated further down to show that it is skipped by its key, not by
        // its position, and "lonely" has no text column at all.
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
        // The doubled backslash puts the two characters \n into the file, which the loader turns
        // into a line break. Spaces around the key go, while those around the texts stay.
        Table(" spaced \t uno \t two\\nlines\t", "dup\tfirst\tfirst\tfirst", "dup\tsecond\t\t");
        Loc.Set(Language.English);
        Assert.True(Loc.Has("spaced"));
        Assert.Equal(" two\nlines", Loc.T("spaced"));
        Loc.Set(Language.Turkish);
        Assert.Equal(" uno ", Loc.T("spaced"));
        // last line wins as a whole: its empty English does not bring back the earlier one
        Loc.Set(Language.English);
        // The later row has only a Turkish text, so English falls back to that and gives "second",
        // not the "first" of the row it replaced.
        Assert.Equal("second", Loc.T("dup"));
    }

    [Theory]
    [InlineData(Language.Turkish, "only-tr", "tr-en", "", "all")]
    [InlineData(Language.English, "only-tr", "en", "", "all")]
    [InlineData(Language.Spanish, "only-tr", "en", "es", "all")]
    public void Lookup_falls_back_to_english_then_turkish(Language lang, string onlyTr, string trEn, string full, string fourth)
    {
        // An empty or absent column passes on to English and then to Turkish. In Spanish, "trEn"
        // gives "en" and "onlyTr" gives "only-tr". The fifth column of "extra" is ignored.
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
        // A key with nothing but empty texts still counts as present and gives an empty string;
        // only an unknown key is shown as itself.
        Assert.True(Loc.Has("empty"));
        Assert.Equal("", Loc.T("empty"));
        Assert.False(Loc.Has("missing.key"));
        Assert.Equal("missing.key", Loc.T("missing.key"));
        _ = trEn;
    }

    [Fact]
    public void Missing_table_warns_once_and_keys_show_as_themselves()
    {
        // The base host goes first, so Loc works with the bare one, whose only resource root is a
        // folder that was never created.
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
        // Compares the whole log, so several failed lookups and a language change must leave
        // exactly one warning, and any other message fails the test too.
        Assert.Equal(["[Tallyvale] Dil tablosu bulunamadı: Resources/Tallyvale/Localization/strings"], bare.Context.Log.Recent);
    }

    /// <summary>
    /// Stored 1, 2 and 3 mean Turkish, English and Spanish and win over the device. Thus 1 on a
    /// Spanish device stays Turkish, while 0, 4 and -1 are passed over and the device decides.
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
    /// Case and a region after "-" or "_" make no difference, so "es_MX" and "ES" are both Spanish.
    /// An unknown or empty code gives English.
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
        // The device already makes English current, so no event is raised, yet the choice must
        // still be stored as 2 to turn a detected language into a chosen one.
        Loc.Set(Language.English);
        Assert.Equal(0, changed);
        Assert.Equal(2, Context.Settings.GetInt(Loc.PrefKey));
        Loc.Set(Language.Spanish);
        Assert.Equal(1, changed);
        Assert.Equal("z", Loc.T("a"));
        // Reads the file from disk, because a value held only in memory would not prove that Set
        // saves.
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
        // Ends the first context with its settings and listeners. Had the old handler survived,
        // the Set call below would raise the count to 2.
        Dispose();
        using var next = new Engine.HeadlessHost();
        Assert.Equal(Language.English, Loc.Current); // the old choice belonged to the old settings store
        Loc.Set(Language.Turkish);
        Assert.Equal(1, changed);
    }

    /// <summary>
    /// A placeholder beyond the arguments or a broken brace gives back the text unformatted instead
    /// of throwing. Surplus arguments are ignored, and 1.5 must be written with a point.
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
        // All columns hold the same text, so the current language cannot affect the result.
        Table("k\t" + text + "\t" + text + "\t" + text);
        Assert.Equal(expected, Loc.F("k", args));
    }

    /// <summary>
    /// The cast to 7 stands for a value outside the enum, which must come out as English.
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

    [Theory]
    [InlineData(Language.English, 1, "1 coin")]
    [InlineData(Language.English, 0, "0 coins")]
    [InlineData(Language.English, 2, "2 coins")]
    [InlineData(Language.Spanish, 1, "1 moneda")]
    [InlineData(Language.Spanish, 21, "21 monedas")]
    [InlineData(Language.Turkish, 1, "1 altın")]
    [InlineData(Language.Turkish, 5, "5 altın")]
    public void a_count_takes_its_language_s_plural_form(Language language, int n, string expected)
    {
        // A count of 1 looks for the "#one" row. Its Turkish column is empty, and Turkish must
        // then use its own text under the plain key, "1 altın", and not fall back to the English
        // "1 coin". Zero and 21 take the plain key as well.
        Table("coins\t{0} altın\t{0} coins\t{0} monedas", "coins#one\t\t{0} coin\t{0} moneda");
        Loc.Set(language);
        Assert.Equal(expected, Loc.P("coins", n));
    }

    [Fact]
    public void a_count_without_a_singular_row_uses_the_key_and_keeps_further_arguments()
    {
        Table("left\t{0} / {1}\t{0} of {1} left\t{0} de {1}");
        Loc.Set(Language.English);
        // The count fills {0} and the further arguments follow from {1}, so 1 and 3 give "1 of 3
        // left".
        Assert.Equal("1 of 3 left", Loc.P("left", 1, 3));
    }

    [Theory]
    [InlineData(Language.Spanish, "slow1", "¡Cámara Lenta comprada!")]
    [InlineData(Language.Spanish, "slow5", "¡5 Cámaras Lentas compradas!")]
    [InlineData(Language.Spanish, "shield1", "¡Escudo comprado!")]
    [InlineData(Language.Spanish, "shield5", "¡5 Escudos comprados!")]
    [InlineData(Language.English, "slow1", "Slow Motion bought!")]
    [InlineData(Language.English, "slow5", "5 Slow Motions bought!")]
    [InlineData(Language.Turkish, "slow1", "Ağır Çekim alındı!")]
    public void a_text_agrees_with_its_noun_s_gender_and_number(Language language, string item, string expected)
    {
        // The item's "#gender" and "#number" rows choose the variant of the sentence. For "slow5"
        // in Spanish, f and other lead to "bought#f.other" and "compradas". "shield1" is m without
        // a number, finds no "bought#m" row and uses plain "bought". English has no gender and
        // empty variants, so it stays with the plain row too.
        Table(
            "bought\t{0} alındı!\t{0} bought!\t¡{0} comprado!",
            "bought#f\t\t\t¡{0} comprada!",
            "bought#m.other\t\t\t¡{0} comprados!",
            "bought#f.other\t\t\t¡{0} compradas!",
            "slow1\tAğır Çekim\tSlow Motion\tCámara Lenta",
            "slow1#gender\t\t\tf",
            "slow5\t5 Ağır Çekim\t5 Slow Motions\t5 Cámaras Lentas",
            "slow5#gender\t\t\tf",
            "slow5#number\tother\tother\tother",
            "shield1\tKalkan\tShield\tEscudo",
            "shield1#gender\t\t\tm",
            "shield5\t5 Kalkan\t5 Shields\t5 Escudos",
            "shield5#gender\t\t\tm",
            "shield5#number\tother\tother\tother");
        Loc.Set(language);
        Assert.Equal(expected, Loc.Agree("bought", item));
    }

    [Theory]
    [InlineData(Language.Spanish, "slow1", "¡Cámara Lenta comprada!")]
    [InlineData(Language.Spanish, "slow5", "¡5 Cámaras Lentas compradas!")]
    [InlineData(Language.Spanish, "shield5", "¡5 Escudos comprados!")]
    [InlineData(Language.English, "shield1", "Shield bought!")]
    public void the_shipped_shop_says_what_was_bought_in_agreement(Language language, string item, string expected)
    {
        // No table is written here, so a shipped row that loses its gender, number or sentence
        // variant makes this fail.
        Loc.Set(language);
        Assert.Equal(expected, Loc.Agree("shop.bought", "item." + item + ".title"));
    }
}
