/*
 * Opens the seeded player's invite page in Chromium and checks its text, layout and copy button in
 * each language and size from Cases. Every test opens its own Visit on the shared fixture, so
 * clipboard permission and recorded errors belong to one browser context. The expected wording
 * comes from Words, keyed by the language that is also sent as Accept-Language.
 */
namespace Tallyvale.Web.Tests;

/// <summary>"/invite/{code}": who invites, the code in large type, the copy button and where the code goes in the game.</summary>
[Collection(BrowserCollection.Name)]
public sealed class InvitePageTests(BrowserFixture fixture)
{
    private static readonly Dictionary<string, (string Title, string Copy, string Copied, string Reward)> Words = new()
    {
        ["tr"] = ("Zeynep seni davet ediyor", "KOPYALA", "Kopyalandı!", "Yeni katılıyorsan ikiniz de 100 altın kazanırsınız."),
        ["en"] = ("Zeynep invites you", "COPY", "Copied!", "If you are new, you both get 100 coins."),
        ["es"] = ("Zeynep te invita", "COPIAR", "¡Copiado!", "Si eres nuevo, los dos ganáis 100 monedas."),
    };

    [SkippableTheory]
    [MemberData(nameof(Cases.LanguagesAndSizes), MemberType = typeof(Cases))]
    public async Task The_invite_shows_who_invites_and_the_copy_button_puts_the_code_on_the_clipboard(string lang, int width, int height)
    {
        var words = Words[lang];
        await using var visit = await Visit.OpenAsync(fixture, "/invite/" + Seed.MiddleCode, new Size(width, height), lang);
        // Reading the clipboard back from page script needs this permission, which is granted to
        // the context for the server's origin.
        await visit.GrantClipboardAsync();
        var page = visit.Page;
        Assert.Equal(200, visit.Response!.Status);
        Assert.Equal(words.Title, await page.InnerTextAsync("h1"));
        Assert.Equal(Seed.MiddleCode, await page.InnerTextAsync(".code"));
        // Computed sizes come back as text such as "16px"; parseFloat drops the unit. With 16px
        // body text the code must be at least 40px.
        var codeSize = await page.EvalOnSelectorAsync<double>(".code", "e => parseFloat(getComputedStyle(e).fontSize)");
        var bodySize = await page.EvalOnSelectorAsync<double>("body", "e => parseFloat(getComputedStyle(e).fontSize)");
        Assert.True(codeSize >= 2.5 * bodySize, $"the code is set at {codeSize}px against {bodySize}px body text");
        Assert.Equal(3, await page.Locator("ol.steps li").CountAsync());
        Assert.Equal(words.Reward, await page.InnerTextAsync(".reward"));
        Assert.True(await visit.FitsWidthAsync(), "the invite page is wider than the window");
        await visit.ShotAsync($"invite-{lang}-{width}");

        // Overwrites the clipboard first, so that finding the code there later can be credited
        // only to the click.
        await page.EvaluateAsync("() => navigator.clipboard.writeText('something else')");
        var button = page.Locator("button.copy");
        Assert.Equal(words.Copy, await button.InnerTextAsync());
        await button.ClickAsync();
        // The label changes from script after the click, so the test waits for it before reading
        // the clipboard. This compares textContent, while the InnerText checks above see the text
        // as rendered, CSS letter case included.
        await page.WaitForFunctionAsync("t => document.querySelector('button.copy').textContent === t", words.Copied);
        Assert.Equal(Seed.MiddleCode, await page.EvaluateAsync<string>("() => navigator.clipboard.readText()"));
        Assert.Empty(visit.Errors);
    }

    [SkippableFact]
    public async Task A_code_typed_in_lower_case_opens_the_same_invite()
    {
        // The path becomes /invite/zeyn42, yet the page must show the code in its stored upper
        // case.
        await using var visit = await Visit.OpenAsync(fixture, "/invite/" + Seed.MiddleCode.ToLowerInvariant(), Size.Phone);
        Assert.Equal(200, visit.Response!.Status);
        Assert.Equal(Seed.MiddleCode, await visit.Page.InnerTextAsync(".code"));
    }
}
