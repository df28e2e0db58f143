/*
 * Checks how the game's configuration is put together from built-in defaults, the shipped resource
 * and an override in the player's data folder. The first tests use the base class's host, whose
 * resource folder holds no configuration until a test writes one. The later ones start hosts of
 * their own on a data folder under Root, so that the shipped resource is found, and put the
 * override in place before the host starts. Each also looks at what the player or the log is told
 * when a text cannot be read.
 */
using Tallyvale.Core;

namespace Tallyvale.Tests.Core;

public sealed class GameConfigTests : CoreTest
{
    [Fact]
    public void Missing_resource_gives_defaults_silently()
    {
        // The base class copies only the strings table into the resource folder, so there is no
        // configuration to find and the built-in values show through.
        var cfg = GameConfig.Load();
        Assert.Equal("https://api.tallyvale.app", cfg.serverUrl);
        Assert.True(cfg.useServer);
        Assert.Equal(8f, cfg.roadWidth);
        Assert.Equal(120f, cfg.spawnAhead);
        Assert.Equal(42f, cfg.firstGateDistance);
        Assert.Equal(8f, cfg.startSpeed);
        Assert.Equal(17f, cfg.maxSpeed);
        Assert.Equal(2.5f, cfg.acceleration);
        Assert.Equal(3, cfg.gatesPerTier);
        Assert.Equal(10, cfg.maxTier);
        Assert.Equal(6.2f, cfg.startGapSeconds);
        Assert.Equal(4.4f, cfg.minGapSeconds);
        Assert.Equal(5, cfg.startCrowd);
        Assert.Equal(140, cfg.maxVisibleRunners);
        Assert.Equal(0.58f, cfg.runnerScale);
        Assert.Equal(1.25f, cfg.steerSensitivity);
        Assert.Equal(10f, cfg.keyboardSteerSpeed);
        Assert.True(cfg.offerContinue);
        Assert.Equal(7f, cfg.continueOfferSeconds);
        Assert.Equal(8, cfg.reviveCrowd);
        Assert.Equal("ca-app-pub-3940256099942544/5224354917", cfg.admobRewardedAndroid);
        Assert.Equal("ca-app-pub-3940256099942544/1712485313", cfg.admobRewardedIos);
        Assert.True(cfg.simulateAdsWithoutSdk);
        Assert.Equal(5f, cfg.simulatedAdSeconds);
        // A missing resource is a normal case and must not leave a warning, unlike one that cannot
        // be read.
        Assert.Empty(Context.Log.Recent);
    }

    [Fact]
    public void Resource_overrides_named_fields_and_keeps_the_rest()
    {
        // The unknown name somethingElse is passed over without a warning, so a configuration with
        // extra fields still loads.
        WriteResource("TallyvaleConfig.json", """{ "useServer": false, "roadWidth": 10, "maxTier": 4, "somethingElse": 1 }""");
        var cfg = GameConfig.Load();
        Assert.False(cfg.useServer);
        Assert.Equal(10f, cfg.roadWidth);
        Assert.Equal(4, cfg.maxTier);
        Assert.Equal(42f, cfg.firstGateDistance);
        Assert.Equal(GameConfig.DefaultServerUrl, cfg.serverUrl);
        Assert.Empty(Context.Log.Recent);
    }

    /// <summary>
    /// Three ways to fail: broken syntax, a list where an object is expected, and a field of the
    /// wrong type. The last is valid JSON, yet it is rejected with the same single warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"roadWidth\": \"wide\" }")]
    public void Unreadable_resource_gives_defaults_and_one_warning(string text)
    {
        WriteResource("TallyvaleConfig.json", text);
        var cfg = GameConfig.Load();
        Assert.Equal(8f, cfg.roadWidth);
        Assert.Single(Context.Log.Recent);
    }

    /// <summary>
    /// A null that is written out could replace the default address with nothing; it has to count
    /// as not given.
    /// </summary>
    [Fact]
    public void Explicit_null_url_falls_back_to_our_backend()
    {
        WriteResource("TallyvaleConfig.json", """{ "serverUrl": null }""");
        Assert.Equal(GameConfig.DefaultServerUrl, GameConfig.Load().serverUrl);
    }

    [Fact]
    public void The_shipped_configuration_plays_offline_and_an_override_in_the_data_folder_wins()
    {
        string data = Path.Combine(Root, "shipped");
        // These options keep their own resource roots, so the shipped file is read here, not the
        // nearly empty folder of the base class. GameConfig.Load takes no host and answers for the
        // one just started.
        using (var shipped = new Tallyvale.Engine.HeadlessHost(Tallyvale.Engine.EngineOptions.ForTests(data)))
        {
            var cfg = GameConfig.Load();
            // The shipped file turns the server off although the built-in default is on, which is
            // how the tests below tell the two sources apart.
            Assert.False(cfg.useServer);
            Assert.Equal(8f, cfg.roadWidth);
            Assert.Empty(shipped.Context.Log.Recent);
        }
        string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "useServer": true, "serverUrl": "http://127.0.0.1:5080" }""");
        // A second host on the same data folder starts with the override already there.
        using (new Tallyvale.Engine.HeadlessHost(Tallyvale.Engine.EngineOptions.ForTests(data)))
        {
            var cfg = GameConfig.Load();
            Assert.True(cfg.useServer);
            Assert.Equal("http://127.0.0.1:5080", cfg.serverUrl);
        }
    }

    [Theory]
    [InlineData("garbled", "{ \"useServer\": tr\u0001\u0002e,")]
    [InlineData("empty", "")]
    [InlineData("truncated", "{ \"useServer\": true, \"serverUrl\": \"http://127.0.0.1:50")]
    [InlineData("mistyped", "{ \"useServer\": \"yes\", \"serverUrl\": \"http://127.0.0.1:5080\" }")]
    [InlineData("a list", "[]")]
    [InlineData("null", "null")]
    [InlineData("an empty object", "{}")]
    public void an_override_that_cannot_be_read_leaves_the_shipped_configuration_in_force(string what, string text)
    {
        string data = Path.Combine(Root, "broken-" + what.Replace(' ', '-'));
        string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        using var host = new Tallyvale.Engine.HeadlessHost(Tallyvale.Engine.EngineOptions.ForTests(data));
        var cfg = GameConfig.Load();
        // False can only come from the shipped file, since the built-in default is true. In the
        // truncated and mistyped cases it also shows that no readable part of the override is
        // taken over.
        Assert.False(cfg.useServer, what);
        Assert.Equal(GameConfig.DefaultServerUrl, cfg.serverUrl);
        // An empty object is readable and simply changes nothing, so it alone brings neither a log
        // entry nor a notice.
        bool broken = what != "an empty object";
        Assert.Equal(broken ? 1 : 0, host.Context.Log.Recent.Count);
        Assert.Equal(broken, Tallyvale.Services.Notices.Current.Contains(Tallyvale.Services.Notices.ConfigIgnored));
    }

    [Fact]
    public void an_override_names_only_what_it_changes_over_the_shipped_configuration()
    {
        string data = Path.Combine(Root, "partial");
        string file = Path.Combine(data, "Resources", "Tallyvale", "TallyvaleConfig.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "roadWidth": 9 }""");
        using var host = new Tallyvale.Engine.HeadlessHost(Tallyvale.Engine.EngineOptions.ForTests(data));
        var cfg = GameConfig.Load();
        // The value the override does not name comes from the shipped file, not from the built-in
        // default of true.
        Assert.False(cfg.useServer);
        Assert.Equal(9f, cfg.roadWidth);
    }
}
