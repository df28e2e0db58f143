/*
 * Checks how the small services behave without a server, an ad SDK or a working share sheet, and
 * how codes, rewards, time spans and catalogue items turn into text. Results arrive through
 * callbacks, so the tests collect them in a list or a nullable variable and assert straight after
 * the call; a reply that is missing or late fails there. The text tests set English first, because
 * the wording follows the current language. Context and Warnings come from ServiceTest, and the
 * sharing tests read the clipboard and swap the share sheet through that context.
 */
using Tallyvale.Core;
using Tallyvale.Services;
using Tallyvale.UI;

namespace Tallyvale.Tests.Services;

/// <summary>Offline backend, error messages, catalogue formatting, ads and sharing.</summary>
public class SmallServicesTests : ServiceTest
{
    [Fact]
    public void OfflineBackendAnswersOfflineAtOnceAndIsNeverSignedIn()
    {
        var b = new OfflineBackendService();
        // Collects one entry per callback. The eight calls that pass one must leave exactly eight
        // errors, so a reply that is missing, doubled or late breaks the comparison below.
        var codes = new List<string?>();
        b.RequestLoginCode("a@b.c", r => codes.Add(r.Error));
        b.VerifyLoginCode("a@b.c", "1", r => codes.Add(r.Error));
        b.ChangeUsername("x", r => codes.Add(r.Error));
        b.SubmitScore(new ScoreRequest(), r => codes.Add(r.Error));
        b.GetLeaderboard(12, r => codes.Add(r.Error));
        b.GetFriends(r => codes.Add(r.Error));
        b.AddFriend("ABCDEF", r => codes.Add(r.Error));
        b.RemoveFriend("x", r => codes.Add(r.Error));
        bool? restored = null;
        b.RestoreSession(s => restored = s);
        b.Logout();
        // A null callback must be accepted; this call adds nothing to the list.
        b.GetLeaderboard(12, null);
        Assert.Equal(Enumerable.Repeat<string?>(Errors.Offline, 8), codes);
        Assert.False(restored);
        Assert.False(b.IsLoggedIn);
        Assert.Equal("", b.Username);
        Assert.Equal(0, Context.Settings.Count);
    }

    /// <summary>
    /// Null, empty and unlisted codes share one fallback text, so a code the table does not know
    /// still gives a readable message.
    /// </summary>
    [Theory]
    [InlineData("offline", "Offline mode")]
    [InlineData(null, "Unknown error")]
    [InlineData("", "Unknown error")]
    [InlineData("some_new_code", "Unknown error")]
    public void ErrorMessagesComeFromTheTable(string? code, string text)
    {
        Loc.Set(Language.English);
        Assert.Equal(text, ServiceText.Error(code));
    }

    [Fact]
    public void FailedResultHasNoDetail()
    {
        var r = Result<ScoreResponse>.Fail("x");
        Assert.False(r.Ok);
        Assert.Null(r.Detail);
        Assert.Null(r.Data);
        var s = Result<ScoreResponse>.Success(new ScoreResponse());
        Assert.True(s.Ok);
        Assert.Null(s.Error);
    }

    /// <summary>
    /// Coins are written even at zero, while zero shields or slows are left out: (0, 2, 0) gives "0
    /// coins + 2 shields". The nouns stay plural for a count of one.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0, "50 coins")]
    [InlineData(500, 1, 1, "500 coins + 1 shields + 1 slows")]
    [InlineData(0, 2, 0, "0 coins + 2 shields")]
    public void RewardDescription(int coins, int shields, int slows, string text)
    {
        Loc.Set(Language.English);
        Assert.Equal(text, new Reward(coins, shields, slows).Describe());
    }

    /// <summary>
    /// The two largest units are kept and the rest is cut, not rounded: 1 day 23:59 gives "1d 23h".
    /// Anything under a minute, negative spans included, is held at "1m".
    /// </summary>
    [Theory]
    [InlineData(1, 23, 59, 0, "1d 23h")]
    [InlineData(0, 0, 59, 59, "59m")]
    [InlineData(0, 0, 0, 20, "1m")]
    [InlineData(0, 0, 0, -5, "1m")]
    [InlineData(0, 5, 7, 0, "5h 7m")]
    [InlineData(3, 0, 0, 0, "3d 0h")]
    public void SpanFormatting(int d, int h, int m, int s, string text)
    {
        Loc.Set(Language.English);
        Assert.Equal(text, ServiceText.Span(new TimeSpan(d, h, m, s)));
    }

    [Fact]
    public void CatalogueVocabulary()
    {
        Loc.Set(Language.English);
        Assert.Equal("shield", WalletCatalog.Key(PowerUp.Shield));
        Assert.Equal("slow", WalletCatalog.Key(PowerUp.SlowMotion));
        Assert.Equal(new[] { "shield1", "slow1", "shield5", "slow5" }, WalletCatalog.Catalog.Select(i => i.Id));
        Assert.Equal("Shield", WalletCatalog.Catalog[0].Title);
    }

    [Fact]
    public void AdFactoryFollowsTheConfiguration()
    {
        float? asked = null;
        var sim = AdServiceFactory.Create(new GameConfig { simulateAdsWithoutSdk = true, simulatedAdSeconds = 3 }, null,
            (s, done) => { asked = s; done(true); });
        Assert.IsType<SimulatedAdService>(sim);
        Assert.True(sim.IsRewardedReady);
        Assert.True(sim.IsSimulated);
        bool? earned = null;
        sim.ShowRewarded("", "run", e => earned = e);
        Assert.Equal(3f, asked);
        Assert.True(earned);
        sim.ShowRewarded("", "run", null);

        // This presenter would report success if it were called, so the flag alone has to rule the
        // ad out.
        var none = AdServiceFactory.Create(new GameConfig { simulateAdsWithoutSdk = false }, null, (_, d) => d(true));
        Assert.IsType<NoAdService>(none);
        Assert.False(none.IsRewardedReady);
        none.ShowRewarded("u", "r", e => earned = e);
        // The variable still holds true from the simulated ad, so false shows that the callback
        // ran and reported no reward.
        Assert.False(earned);
        none.ShowRewarded("u", "r", null);
    }

    [Fact]
    public void SimulatedAdWithoutAPresenterIsNotReadyAndNotEarned()
    {
        var ad = new SimulatedAdService(5, null);
        Assert.False(ad.IsRewardedReady);
        bool? earned = null;
        ad.ShowRewarded("", "", e => earned = e);
        // Assert.False also fails on null, so this proves that the callback was called.
        Assert.False(earned);
    }

    [Fact]
    public void DesktopShareCopiesToTheClipboardAndWarnsOnce()
    {
        Assert.False(NativeShare.Text("join me: ABC123", "Invite"));
        Assert.Equal("join me: ABC123", Context.Device.Clipboard);
        var w = Assert.Single(Warnings, x => x.StartsWith("[Tallyvale] Paylaşım açılamadı, panoya kopyalanıyor: ", StringComparison.Ordinal));
        Assert.NotNull(w);
    }

    [Fact]
    public void AShareSheetThatFailsFallsBackToTheClipboard()
    {
        // The exception must not reach the caller: Text turns it into false and leaves the text on
        // the clipboard.
        Context.Get<ShareSheet>().Open = (_, _) => throw new InvalidOperationException("no activity");
        Assert.False(NativeShare.Text("t", "x"));
        Assert.Equal("t", Context.Device.Clipboard);
        string? shared = null;
        Context.Get<ShareSheet>().Open = (text, _) => shared = text;
        Assert.True(NativeShare.Text("u", "x"));
        Assert.Equal("u", shared);
    }
}
