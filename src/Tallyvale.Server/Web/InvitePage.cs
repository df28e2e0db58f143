/*
 * Turns the code in an invite address into a page of UTF-8 bytes. PageAsync normalizes the raw
 * code, looks up its owner in the store and hands both to Render, which writes the body between
 * PageLayout.Begin and PageLayout.End. A code that fails either step gives null, which
 * WebEndpoints answers with the 404 page.
 */
using Microsoft.Extensions.Options;
using Tallyvale.Server.Friends;
using Tallyvale.Server.Storage;

namespace Tallyvale.Server.Web;

/// <summary>"/invite/{code}": who invites, the code to type in the game with a copy button, and where to type it.</summary>
public sealed class InvitePage(IGameStore store, PageLayout layout, IOptions<FriendOptions> friends)
{
    /// <summary>The page, or null when no account holds the code.</summary>
    public async Task<byte[]?> PageAsync(PageLanguage lang, string rawCode)
    {
        var code = InviteCode.Normalize(rawCode);
        if (code is null)
            return null;
        var inviter = await store.FindAccountByInviteCodeAsync(code);
        return inviter is null ? null : Render(lang, inviter.Username, code, friends.Value.InviteReward);
    }

    private byte[] Render(PageLanguage lang, string name, string code, int reward)
    {
        var t = lang.Text;
        var title = t.Format(t.Invites, name);
        // The language links carry the normalized code, not the visitor's spelling. It is added
        // unencoded, so it must hold only characters that are valid in a path.
        var h = layout.Begin(lang, title, "/invite/" + code, withCopyScript: true);
        // The button is written hidden, so it stays out of sight unless a script reveals it.
        h.Raw("<h1>").Text(title).Raw("</h1>")
            .Raw("<section class=\"invite\"><div><div class=\"label\">").Text(t.InviteCode).Raw("</div>")
            .Raw("<p class=\"code\" id=\"code\">").Text(code).Raw("</p></div>")
            .Raw("<button type=\"button\" class=\"copy\" aria-controls=\"code\" data-copy=\"").Text(code)
            .Raw("\" data-done=\"").Text(t.Copied).Raw("\" hidden>").Text(t.Copy).Raw("</button></section>")
            .Raw("<h2>").Text(t.HowToAdd).Raw("</h2><ol class=\"steps\">");
        foreach (var step in t.Steps)
            h.Raw("<li>").Text(step).Raw("</li>");
        h.Raw("</ol>");
        // With a reward of zero or less the paragraph is left out, so no coins are promised.
        if (reward > 0)
            h.Raw("<p class=\"reward\">").Text(t.Format(t.Reward, t.Number(reward))).Raw("</p>");
        PageLayout.BackLink(h, lang);
        return PageLayout.End(h);
    }
}
