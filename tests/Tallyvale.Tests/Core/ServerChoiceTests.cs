/*
 * Covers the steps by which a player connects the game to a server: normalising the typed address,
 * judging the readiness reply, and saving the choice to the player's own configuration file. The
 * first two are checked on plain values and results. The save tests write a file at OverridePath,
 * call Save and read the outcome back through GameConfig.Load, so they depend on the host's
 * resources and data folder.
 */
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.Engine.Net;

namespace Tallyvale.Tests.Core;

/// <summary>Going online from the game: the address is checked, the server asked, and the player's own file written.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case has its own host and the
    /// files written by one are not seen by the next.
    /// </summary>
    private readonly HeadlessHost host = new(EngineOptions.ForTests());

    public void Dispose()
    {
        // The path is read while the host is alive; the folder is deleted only after the host has
        // let go of it.
        string? data = host.Context.Options.DataFolder;
        host.Dispose();
        if (data is not null && Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Spaces and a trailing slash are dropped, a missing scheme becomes https, and a port or path
    /// is kept. Plain http passes for localhost and 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.org", "https://play.example.org")]
    [InlineData("  https://play.example.org/  ", "https://play.example.org")]
    [InlineData("play.example.org:8443", "https://play.example.org:8443")]
    [InlineData("https://example.org/tallyvale/", "https://example.org/tallyvale")]
    [InlineData("http://localhost:5080", "http://localhost:5080")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    public void a_good_address_is_kept_as_the_game_will_use_it(string typed, string url)
    {
        Assert.True(ServerChoice.TryNormalise(typed, out string got, out _));
        Assert.Equal(url, got);
    }

    /// <summary>
    /// Plain http to another machine has its own key, so the player can be told what to change.
    /// Another scheme, a user name, a query or a missing host all give the general one.
    /// </summary>
    [Theory]
    [InlineData("", "server.bad_address")]
    [InlineData("   ", "server.bad_address")]
    [InlineData("http://play.example.org", "server.needs_https")]
    [InlineData("ftp://play.example.org", "server.bad_address")]
    [InlineData("https://user:pw@play.example.org", "server.bad_address")]
    [InlineData("https://play.example.org/?x=1", "server.bad_address")]
    [InlineData("https://", "server.bad_address")]
    public void a_wrong_address_is_refused_with_a_reason(string typed, string key)
    {
        Assert.False(ServerChoice.TryNormalise(typed, out _, out string error));
        Assert.Equal(key, error);
    }

    public static TheoryData<HttpAnswer, string?> Answers => new()
    {
        { HttpAnswer.Answered(200, "{\"status\":\"ok\"}"), null },
        { HttpAnswer.Answered(503, "{\"status\":\"unhealthy\"}"), "server.not_ready" },
        { HttpAnswer.Answered(200, "<html>hello</html>"), "server.not_ours" },
        { HttpAnswer.ConnectionFailed("Connection refused"), "server.unreachable" },
        { HttpAnswer.ConnectionFailed("timeout", timedOut: true), "server.timeout" },
    };

    /// <summary>
    /// Null means the server can be used. Status 200 is not enough: an HTML page with 200 gives
    /// "server.not_ours".
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void the_readiness_answer_is_judged(HttpAnswer answer, string? key) => Assert.Equal(key, ServerChoice.Judge(answer)?.Key);

    [Fact]
    public void going_online_writes_the_players_own_configuration_and_keeps_its_other_values()
    {
        string path = ServerChoice.OverridePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{\"useServer\":false,\"startCrowd\":9}");
        // The file was written behind the resource cache, which is cleared so that an older read
        // is not used.
        host.Context.Resources.ClearCache();

        Assert.Null(ServerChoice.Save("https://play.example.org"));
        var cfg = GameConfig.Load();
        Assert.Equal((true, "https://play.example.org", 9), (cfg.useServer, cfg.serverUrl, cfg.startCrowd));

        // Saving null switches the server off but keeps the address and the player's startCrowd of
        // 9.
        Assert.Null(ServerChoice.Save(null));
        cfg = GameConfig.Load();
        Assert.Equal((false, "https://play.example.org", 9), (cfg.useServer, cfg.serverUrl, cfg.startCrowd));
        // only what was chosen is named: the rest keeps following the shipped file
        var names = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsObject().Select(p => p.Key).Order();
        Assert.Equal(["serverUrl", "startCrowd", "useServer"], names);
    }

    [Fact]
    public void an_unreadable_file_is_kept_beside_and_a_good_one_written()
    {
        string path = ServerChoice.OverridePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ not json");
        Assert.Null(ServerChoice.Save("https://play.example.org"));
        // The broken text must survive word for word under the added ".bad", so the player's file
        // is not lost when the new one takes its place.
        Assert.Equal("{ not json", File.ReadAllText(path + ".bad"));
        host.Context.Resources.ClearCache();
        Assert.True(GameConfig.Load().useServer);
    }
}
