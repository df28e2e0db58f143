using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tallyvale.Server.Tests;

/// <summary>A game client as the wire expects it: bearer token when signed in, device id and time-zone offset always.</summary>
public sealed class Api(HttpClient http, TestServer server)
{
    public string DeviceId { get; set; } = "gen-" + Guid.NewGuid().ToString("N");
    public int TzOffset { get; set; }
    public string? Token { get; set; }

    /// <summary>The network address the server sees; null leaves the test host's own.</summary>
    public string? Address { get; set; }

    /// <summary>The Authorization header exactly as sent, in place of the bearer token when set.</summary>
    public string? RawAuthorization { get; set; }

    public Task<Reply> Get(string path) => Send(HttpMethod.Get, path, null);

    public Task<Reply> Post(string path, object? body = null) =>
        Send(HttpMethod.Post, path, body is null ? null : JsonSerializer.Serialize(body));

    public Task<Reply> PostRaw(string path, string text) => Send(HttpMethod.Post, path, text);

    public async Task<Reply> Send(HttpMethod method, string path, string? json)
    {
        using var req = new HttpRequestMessage(method, path);
        if (json is not null)
            req.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (RawAuthorization is not null)
            req.Headers.TryAddWithoutValidation("Authorization", RawAuthorization);
        else if (Token is not null)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        if (Address is not null)
            req.Headers.Add(TestServer.AddressHeader, Address);
        req.Headers.Add("X-Device-Id", DeviceId);
        req.Headers.Add("X-Tz-Offset", TzOffset.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var res = await http.SendAsync(req);
        return new Reply(res.StatusCode, await res.Content.ReadAsStringAsync(), res);
    }

    /// <summary>Signs in with a fresh code for the address; keeps and returns the token.</summary>
    public async Task<Reply> SignIn(string email)
    {
        var start = await Post("/api/auth/email/start", new { email, lang = "en" });
        Assert.True(start.Status == HttpStatusCode.OK, start.ToString());
        var verify = await Post("/api/auth/email/verify", new { email, code = server.Mail.CodeFor(email) });
        Assert.True(verify.Status == HttpStatusCode.OK, verify.ToString());
        Token = verify.Str("token");
        return verify;
    }

    /// <summary>
    /// A run ticket, as the game asks for one when a run starts, already in play for <paramref name="played"/> (15 minutes
    /// unless told), so that the scores and reports of the tests fit it.
    /// </summary>
    public async Task<string> Ticket(TimeSpan? played = null)
    {
        var r = await Post("/api/runs/start");
        Assert.True(r.Status == HttpStatusCode.OK, r.ToString());
        var runId = r.Str("runId");
        await server.BackdateTicket(runId, played ?? TimeSpan.FromMinutes(15));
        return runId;
    }

    /// <summary>A second client on the same server: another device, signed out.</summary>
    public Api Other() => server.Api();

    /// <summary>This client's device, address and token talking to another server instance.</summary>
    public Api On(TestServer other) => new(other.CreateClient(), other) { DeviceId = DeviceId, TzOffset = TzOffset, Token = Token, Address = Address };
}
