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
        await api.SignIn("ann@example.com");
        var r = await api.PostRaw(path, json);
        Assert.Equal((HttpStatusCode.BadRequest, "bad_request"), (r.Status, r.Error));
    }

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

    [SkippableTheory]
    [InlineData("text/plain", "{\"email\":\"ann@example.com\",\"lang\":\"en\"}")]
    [InlineData("application/x-www-form-urlencoded", "email=ann%40example.com&lang=en")]
    [InlineData("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"email\"\r\n\r\nann@example.com\r\n--x--\r\n")]
    public async Task A_body_that_is_not_declared_json_answers_unsupported_media_type(string contentType, string body)
    {
        var server = Server();
        var http = server.CreateClient();
        using var req = new HttpRequestMessage(HttpMethod.Post, "/api/auth/email/start")
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)),
        };
        req.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var res = await http.SendAsync(req);
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, res.StatusCode);
        Assert.Contains("unsupported_media_type", await res.Content.ReadAsStringAsync());
        Assert.Equal(0, server.Mail.Sent);

        // The claims send no body and no type, and stay as they were.
        Assert.Equal(HttpStatusCode.OK, (await server.Api().Post("/api/wallet/daily")).Status);
        var typed = await server.Api().PostRaw("/api/auth/email/start", "{\"email\":\"ann@example.com\",\"lang\":\"en\"}");
        Assert.Equal(HttpStatusCode.OK, typed.Status);
    }
}
