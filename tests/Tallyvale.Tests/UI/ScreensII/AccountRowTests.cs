/*
 * Checks that the menu's account line and sign-out button fit beside each other without
 * overlapping, leaving the screen or spilling text. The one theory runs for each pairing of three
 * languages and three names, and the two sealed classes repeat it with and without the shipped
 * art. It signs in under the name, switches language, lets the menu settle, then measures both
 * texts and compares the two boxes in world coordinates.
 */
using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.UI;
using Tallyvale.Widgets;

namespace Tallyvale.Tests.UI.ScreensII;

/// <summary>The signed-in line and the sign-out button share one row that holds any allowed name in every language.</summary>
public abstract class AccountRowTests(bool art) : ScreensTest(art)
{
    public static TheoryData<Language, string> Names()
    {
        var data = new TheoryData<Language, string>();
        // Three languages by three names give nine cases: a short name, a very wide one and one
        // full of accented letters.
        foreach (var l in new[] { Language.English, Language.Turkish, Language.Spanish })
            foreach (var name in new[] { "ada", "WWWWWWWWWWWWWWWW", "Çağla_Şükrüoğlu1" })
                data.Add(l, name);
        return data;
    }

    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        // Two diagonal corners are enough for an upright box; Min and Max sort them, so it does
        // not matter which one is the lower.
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_name_line_and_the_sign_out_button_fit_side_by_side(Language language, string name)
    {
        // The route and the stored name are in place before the boot, so the game already starts
        // signed in under this name.
        Routes.TryAdd("/api/me", _ => Ok(AuthJson(name, created: false)));
        Context.Settings.SetString(Tallyvale.Services.HttpBackendService.UserKey, name);
        BootServer(signedIn: true);
        Loc.Set(language);
        Host.Step();
        Ui.ShowMenu();
        Settle(0.5);
        var line = Ui.Menu!.AccountText!;
        var button = Ui.Menu.LogoutButton!;
        Assert.True(line.IsActiveAndEnabled && button.IsActiveAndEnabled);

        // The preferred width belongs to the full font size, so it is scaled to the size in use:
        // 400 wide at size 30 is 320 when drawn at 24.
        float drawn = line.PreferredWidth * line.FontSizeUsed / line.FontSize;
        Assert.True(drawn <= line.RectTransform.Rect.Width + 1f, $"\"{line.Value}\" is {drawn:0} wide in {line.RectTransform.Rect.Width:0}");
        // Markup tags are removed first so that they cannot split the name or count as text. A
        // name too long for the line may end in an ellipsis instead.
        string shown = System.Text.RegularExpressions.Regex.Replace(line.Value, "<[^>]*>", "");
        Assert.True(shown.Contains(name, StringComparison.Ordinal) || shown.Contains('…'), shown);

        var label = UIFactory.ButtonLabel(button)!;
        float labelDrawn = label.PreferredWidth * label.FontSizeUsed / label.FontSize;
        Assert.True(labelDrawn <= label.RectTransform.Rect.Width + 1f, $"\"{label.Value}\" is {labelDrawn:0} wide in {label.RectTransform.Rect.Width:0}");

        var (lMin, lMax) = Box(line.RectTransform);
        var (bMin, bMax) = Box((RectTransform)button.Transform);
        Assert.True(lMax.X <= bMin.X, $"the line ends at {lMax.X:0}, the button starts at {bMin.X:0}");
        Assert.True(lMin.X >= 0f && bMax.X <= Context.Screen.Width, "the row leaves the screen");
        // Each sum is twice a box's vertical centre, so a difference under 2 keeps the centres
        // less than 1 unit apart.
        Assert.True(MathF.Abs((lMin.Y + lMax.Y) - (bMin.Y + bMax.Y)) < 2f, "not one row");
    }
}

/// <summary>
/// The base is abstract and is not run by itself; this subclass runs its cases with the shipped
/// art.
/// </summary>
public sealed class AccountRowWithArtTests() : AccountRowTests(true);

public sealed class AccountRowWithoutArtTests() : AccountRowTests(false);
