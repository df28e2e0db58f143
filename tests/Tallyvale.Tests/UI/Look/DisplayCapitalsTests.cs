/*
 * Compares what a label draws (Shown) with what it was given (Value) to check that the display
 * face comes out in capitals. One test feeds the strings table through UIFactory.Label key by key,
 * one walks the screens of a running game, and two pin exact results for chosen phrases. Boot has
 * to come first in each test, because it sets up Ui, Game and the language that Loc answers in.
 * The two long walks collect their problems in a list and fail once at the end, so a single run
 * reports them together.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.Look;

/// <summary>
/// The display face is read in capitals only: every text drawn in it comes out upper-cased by its language's rules,
/// and the face has a glyph for every capital the strings table needs.
/// </summary>
public class DisplayCapitalsTests : LookTest
{
    public static TheoryData<Language> Languages() => new() { Language.English, Language.Turkish, Language.Spanish };

    /// <summary>
    /// Reads the first column of the table in the build output, so a new key is covered without
    /// touching the tests.
    /// </summary>
    private static IEnumerable<string> TableKeys()
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", "Tallyvale", "Localization", "strings.tsv");
        foreach (var line in File.ReadLines(file))
        {
            if (line.Length == 0 || line[0] == '#' || line.StartsWith("key\t", StringComparison.Ordinal)) continue;
            int tab = line.IndexOf('\t');
            // A line without a tab gives -1 and a line that starts with one gives 0, and neither
            // has a key. For "menu.subtitle" followed by a tab the index is 13, and the 13
            // characters before it are the key.
            if (tab > 0) yield return line[..tab].Trim();
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void every_string_of_the_table_drawn_in_the_display_face_reads_in_capitals(Language language)
    {
        Boot(language, art: true);
        var problems = new List<string>();
        var parent = Ui.Transform;
        int walked = 0;
        foreach (var key in TableKeys())
        {
            var label = UIFactory.Label(parent, Loc.T(key), 60, Color.White);
            // The checks below say something about the display face only if the label really got
            // it.
            Assert.Same(UIFonts.Display, label.Font);
            string shown = label.Shown;
            walked++;
            foreach (char c in shown)
            {
                // Digits and punctuation are not lowercase, so they pass the first test but still
                // need a glyph; white space needs none.
                if (char.IsLower(c)) problems.Add($"{key}: '{c}' in \"{shown}\" is lowercase");
                else if (!char.IsWhiteSpace(c) && !label.Font.HasCharacter(c)) problems.Add($"{key}: the display face has no '{c}'");
            }
            SceneObject.DestroyImmediate(label.SceneObject);
        }
        // A walk over no strings would find no problems and pass, so a minimum count is required.
        Assert.True(walked > 100, $"only {walked} strings were read");
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Turkish has two letters here: i becomes İ and ı becomes I, which plain English rules would
    /// merge. The tagged Spanish row shows that tags are missing from Shown, while Value still
    /// holds them.
    /// </summary>
    [Theory]
    [InlineData(Language.Turkish, "iyi ılık", "İYİ ILIK")]
    [InlineData(Language.Turkish, "Bekleniyor…", "BEKLENİYOR…")]
    [InlineData(Language.English, "Pick the right gate", "PICK THE RIGHT GATE")]
    [InlineData(Language.English, "player4821", "PLAYER4821")]
    [InlineData(Language.Spanish, "¡Cámara lenta!", "¡CÁMARA LENTA!")]
    [InlineData(Language.Spanish, "<color=#ffcc00>señal</color> <size=40>año</size>", "SEÑAL AÑO")]
    public void letters_are_capitalised_by_the_language_s_rules_and_tags_stay_as_written(Language language, string text, string expected)
    {
        Boot(language, art: true);
        var label = UIFactory.Label(Ui.Transform, text, 60, Color.White);
        Assert.Equal(expected, label.Shown);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void body_text_keeps_its_case()
    {
        Boot(Language.Turkish, art: true);
        var label = UIFactory.Label(Ui.Transform, "Ok tuşları ile yönlendir", 40, Color.White, style: FontStyle.Normal);
        Assert.Null(label.Capitals);
        Assert.Equal("Ok tuşları ile yönlendir", label.Shown);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void every_label_on_every_screen_in_the_display_face_is_drawn_in_capitals(Language language)
    {
        Boot(language, art: true);
        var problems = new List<string>();
        void Check(string screen)
        {
            var texts = new List<Text>();
            Ui.SceneObject.GetComponentsInChildren(texts);
            foreach (var t in texts)
            {
                if (!t.IsActiveAndEnabled || !ReferenceEquals(t.Font, UIFonts.Display)) continue;
                // A missing culture fails here, and so does one kept from another language, even
                // if the letters happen to look right.
                if (t.Capitals?.Name != Loc.Culture.Name) problems.Add($"{screen}: \"{t.Value}\" is drawn as written");
                else if (t.Shown.Any(char.IsLower)) problems.Add($"{screen}: \"{t.Shown}\" has lowercase letters");
            }
        }
        void Show(string screen, Action show, float seconds = 1f)
        {
            show();
            Seconds(seconds);
            Check(screen);
        }
        Seconds(1f);
        Check("menu");
        Show("language", Ui.ShowLanguage);
        Show("shop", () => { Ui.ShowMenu(); Ui.ShowShop(); });
        Show("daily", () => { Ui.ShowMenu(); Ui.ShowDaily(); });
        Show("weekly", () => { Ui.ShowMenu(); Ui.ShowWeekly(); });
        Show("leaderboard", () => { Ui.ShowMenu(); Ui.ShowLeaderboard(); });
        Show("friends", Ui.ShowFriends);
        Show("login", () => { Ui.ShowMenu(); Ui.ShowLogin(); });
        Show("run", () => { Ui.ShowMenu(); Game.StartRun(); }, 2f);
        // These steps build on each other: pausing needs the run started above, the continue offer
        // comes after the pause is lifted, and the offer is hidden before the game-over screen.
        Show("pause", () => Game.SetPaused(true), 0.5f);
        Show("continue", () => { Game.SetPaused(false); Ui.ShowContinueOffer(7f, () => true, () => { }, () => { }); }, 0.6f);
        Show("ad", () => Ui.ShowSimulatedAd(5f, _ => { }), 0.6f);
        Show("gameover", () => { Ui.HideContinueOffer(); Ui.ShowGameOver(new GameOverInfo(1234, 1234, 812, 27, 9, 57, true)); }, 3f);
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }
}
