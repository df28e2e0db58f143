/*
 * Sends malformed or wrongly labelled requests to the server and checks the exact status and error
 * code, then covers which client address the server believes. Most tests start a server, with
 * settings overridden where a small limit makes the effect visible, and send one or a few
 * requests. Api handles ordinary JSON calls, while tests that need their own headers build the
 * request by hand, and GetFrom does so for the address tests. The class is abstract, so derived
 * classes run it.
 */
using System.Net;
using System.Text;

namespace Tallyvale.Server.Tests;

/// <summary>Input that must be refused at the door: control characters, addresses the mail library cannot take, bodies that are not JSON.</summary>
public abstract class InputSuite : BackendSuite
{
    public static TheoryData<string, string> ControlCharacters => new()
    {
        { "/api/friends/remove", "{\"username\":\"Ann\\u0000x\"}" },
        { "/api/friends/add", "{\"code\":\"ABC\\u0000EF\"}" },
        { "/api/me/username", "{\"username\":\"Ann\\u0007\"}" },
        { "/api/auth/email/start", "{\"email\":\"ann@example.com\\u0000\",\"lang\":\"en\"}" },
        { "/api/auth/email/verify", "{\"email\":\"ann@example.com\",\"code\":\"12\\u00003456\"}" },
        { "/api/scores", "{\"score\":1,\"runId\":\"ab\\u0000cdefgh\"}" },
        { "/api/wallet/run", "{\"runId\":\"ab\\u0000cdefgh\",\"coins\":1}" },
        { "/api/wallet/use", "{\"item\":\"shield\\u0000\",\"runId\":\"abcdefgh\"}" },
        { "/api/wallet/buy", "{\"itemId\":\"slow1\\u001b\"}" },
    };

    [SkippableTheory]
    [MemberData(nameof(ControlCharacters))]
    public async Task A_control_character_in_any_text_answers_bad_request(string path, string json)
    {
        var server = Server();
        var api = server.Api();
        // Signed in, so that a refusal cannot come from a missing account.
        await api.SignIn("ann@example.com");
        var r = await api.PostRaw(path, json);
        // The general "bad_request" is expected even for a friend code, where a merely malformed
        // one gives "invalid_invite"; the character check has to win over the field's own rules.
        Assert.Equal((HttpStatusCode.BadRequest, "bad_request"), (r.Status, r.Error));
    }

    // The ceiling of codes for one address counts its mailbox, whatever plus-tags and case are sent.
    [SkippableFact]
    public async Task Plus_tags_and_case_share_one_addresss_ceiling()
    {
        var server = Server(new Dictionary<string, string?> { ["Tallyvale:RateLimits:CodeStartPerEmail:Limit"] = "2" });
        var statuses = new List<HttpStatusCode>();
        foreach (var email in new[] { "ann+1@example.com", "ANN+2@Example.com", "ann@example.com" })
        {
            var api = server.Api();
            statuses.Add((await api.Post("/api/auth/email/start", new { email, lang = "en" })).Status);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
    }

    /// <summary>
    /// Each address has one @ and a plausible domain, so a simple shape check would let it through.
    /// The faults are in the local part: an unquoted colon, two dots in a row, a leading dot.
    /// </summary>
    [SkippableTheory]
    [InlineData("x:y@example.com")]
    [InlineData("a..b@example.com")]
    [InlineData(".a@example.com")]
    public async Task An_address_the_mail_library_cannot_parse_is_refused(string email)
    {
        var server = Server();
        var r = await server.Api().Post("/api/auth/email/start", new { email, lang = "en" });
        Assert.Equal((HttpStatusCode.BadRequest, "invalid_email"), (r.Status, r.Error));
        Assert.Equal(0, server.Mail.Sent);
    }

    /// <summary>
    /// These are the three content types an HTML form can send. The text/plain body is itself valid
    /// JSON, so the declared type alone must decide.
    /// </summary>
    [SkippableTheory]
    [InlineData("text/plain", "{\"email\":\"ann@example.com\",\"lang\":\"en\"}")]
    [InlineData("application/x-www-form-urlencoded", "email=ann%40example.com&lang=en")]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\nann@example.com\r\n--x--\r\n")]
    public async Task A_body_that_is_not_declared_json_answers_unsupported_media_type(string contentType, string body)
    {
        var server = Server();
        var http = server.CreateClient();
        // ByteArrayContent sets no content type of its own, unlike StringContent, so the request
        // carries just the one under test.
        using var req = new HttpRequestMessage(HttpMethod.Post, "/api/auth/email/start")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var res = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, res.StatusCode);
        Assert.Contains("unsupported_media_type", await res.Content.ReadAsStringAsync());
        // Has to be checked before the accepted request at the end, which may send mail.
        Assert.Equal(0, server.Mail.Sent);

        // The claims send no body and no type, and stay as they were.
        Assert.Equal(HttpStatusCode.OK, (await server.Api().Post("/api/wallet/daily")).Status);
        // The same JSON as in the text/plain case passes when sent as JSON, which shows that the
        // body was not the reason for the refusal.
        var typed = await server.Api().PostRaw("/api/auth/email/start", "{\"email\":\"ann@example.com\",\"lang\":\"en\"}");
        Assert.Equal(HttpStatusCode.OK, typed.Status);
    }

    /// <summary>
    /// The peer is the address the connection seems to come from; forwardedFor is what a proxy in
    /// between would claim about the real client.
    /// </summary>
    private static async Task<HttpStatusCode> GetFrom(TestServer server, string path, string peer, string? forwardedFor = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, path);
        req.Headers.Add(TestServer.AddressHeader, peer);
        if (forwardedFor is not null)
            req.Headers.Add("X-Forwarded-For", forwardedFor);
        return (await server.CreateClient().SendAsync(req)).StatusCode;
    }

    // The per-address budget shows which address the server took: two requests an address, the third refused.
    [SkippableTheory]
    [InlineData(null, "127.0.0.1", false)]          // none trusted by default, loopback included
    [InlineData("127.0.0.2", "127.0.0.3", false)]   // another loopback peer is not the proxy
    [InlineData("127.0.0.2", "127.0.0.2", true)]
    [InlineData("::1", "::1", true)]
    public async Task Forwarded_addresses_count_only_from_the_configured_proxies(string? proxy, string peer, bool forwarded)
    {
        var settings = new Dictionary<string, string?> { ["Tallyvale:RateLimits:PerAddress:Limit"] = "2" };
        // A null proxy leaves the setting out altogether, so the default is what gets tested.
        if (proxy is not null)
            settings["Tallyvale:ForwardedProxies:0"] = proxy;
        var server = Server(settings);
        var statuses = new List<HttpStatusCode>();
        // Three clients send one request each. If the header is believed, each has its own budget
        // of 2 and the third gets 200; if not, all three count against the peer and the third gets
        // 429.
        foreach (var client in new[] { "198.51.100.1", "198.51.100.2", "198.51.100.3" })
            statuses.Add(await GetFrom(server, "/api/leaderboard?limit=1", peer, client));
        Assert.Equal(forwarded ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, statuses[2]);
    }

    /// <summary>
    /// Without a port setting the caller's address decides, and both loopback forms pass. With one
    /// set, even loopback gets 404 on the ordinary listener. The refusal is a 404, as for a path
    /// that does not exist.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "127.0.0.1", HttpStatusCode.OK)]
    [InlineData(null, "::1", HttpStatusCode.OK)]
    [InlineData(null, "198.51.100.7", HttpStatusCode.NotFound)]
    [InlineData("9464", "127.0.0.1", HttpStatusCode.NotFound)]  // only on the management port then
    public async Task Metrics_answer_only_on_this_machine_or_the_management_port(string? port, string peer, HttpStatusCode expected)
    {
        var server = Server(port is null ? null : new Dictionary<string, string?> { ["Tallyvale:Metrics:Port"] = port });
        Assert.Equal(expected, await GetFrom(server, "/metrics", peer));
    }

    [SkippableFact]
    public async Task A_proxied_outside_caller_gets_no_metrics()
    {
        var server = Server(new Dictionary<string, string?> { ["Tallyvale:ForwardedProxies:0"] = "127.0.0.2" });
        Assert.Equal(HttpStatusCode.NotFound, await GetFrom(server, "/metrics", "127.0.0.2", "198.51.100.7"));
    }
}
