/*
 * Checks how an invite page address is built from a configured public address and a code, and how
 * that address is joined to share text. Both tests call InviteLink directly and need no context or
 * settings.
 */
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>The invite page's address under the configured public address.</summary>
public class InviteLinkTests
{
    /// <summary>
    /// Outer spaces, a trailing slash, the query and the fragment are dropped, while a path such as
    /// /web is kept. Blank text, a bare host name and schemes other than http and https give null.
    /// </summary>
    [Theory]
    [InlineData("https://play.tallyvale.app", "https://play.tallyvale.app/invite/QWE456")]
    [InlineData(" https://play.tallyvale.app/ ", "https://play.tallyvale.app/invite/QWE456")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/invite/QWE456")]
    [InlineData("https://tallyvale.app/web?x=1#top", "https://tallyvale.app/web/invite/QWE456")]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("play.tallyvale.app", null)]
    [InlineData("ftp://tallyvale.app", null)]
    [InlineData("javascript:alert(1)", null)]
    public void The_page_sits_under_an_absolute_web_address_only(string? publicUrl, string? expected) =>
        Assert.Equal(expected, InviteLink.For(publicUrl, "QWE456"));

    [Fact]
    public void The_address_follows_the_share_text_and_is_left_out_without_one()
    {
        Assert.Equal("Join me! https://tallyvale.app/invite/QWE456", InviteLink.AppendTo("Join me!", "https://tallyvale.app", "QWE456"));
        Assert.Equal("Join me!", InviteLink.AppendTo("Join me!", "", "QWE456"));
        Assert.Equal("Join me!", InviteLink.AppendTo("Join me!", "https://tallyvale.app", ""));
    }
}
