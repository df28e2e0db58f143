/*
 * Fetches /openapi/v1.json from a test server and holds the JSON against what the program itself
 * contains: the endpoints in its routing table, the constants in ErrorCodes and the wire names of
 * two records. Document makes the request and hands the parsed root to the tests, which walk down
 * from there. GetProperty throws on a missing name, so a test stops at the first step the document
 * lacks.
 */
using System.Net;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Tallyvale.Server.Tests;

/// <summary>The OpenAPI document: served in Development only, naming every mapped endpoint and the codes it refuses with.</summary>
public sealed partial class ApiDocumentTests : IDisposable
{
    /// <summary>
    /// The environment name matters: without it the document's path answers 404, as the last test
    /// shows. xUnit builds the class anew for each test, so no server is shared between them.
    /// </summary>
    private readonly TestServer server = new(StoreKind.Sqlite) { EnvironmentName = "Development" };

    public void Dispose() => server.Dispose();

    private async Task<JsonElement> Document()
    {
        var reply = await server.Api().Get("/openapi/v1.json");
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        return reply.Json;
    }

    /// <summary>
    /// Reduces a route parameter to its bare name, because OpenAPI paths carry no constraints or
    /// catch-all stars: "{id:long}" becomes "{id}" and "{**path}" becomes "{path}".
    /// </summary>
    [GeneratedRegex(@"\{\*{0,2}(\w+)[^}]*\}")]
    private static partial Regex RouteParameter();

    [Fact]
    public async Task Every_mapped_endpoint_is_in_the_document()
    {
        var paths = (await Document()).GetProperty("paths");
        // Fallback routes are registered with Order int.MaxValue and are not part of the API; the
        // document does not list its own path either.
        var endpoints = server.Services.GetServices<EndpointDataSource>().SelectMany(s => s.Endpoints).OfType<RouteEndpoint>()
            .Where(e => e.Order != int.MaxValue && e.RoutePattern.RawText != Docs.ApiDocument.Path)
            .ToList();
        Assert.Contains(endpoints, e => e.RoutePattern.RawText == "/metrics");
        // Guards the loop below: if the lookup found few or no endpoints, the loop would pass
        // without proving anything.
        Assert.True(endpoints.Count > 20, "endpoints found: " + endpoints.Count);
        foreach (var e in endpoints)
        {
            var path = RouteParameter().Replace(e.RoutePattern.RawText!, "{$1}");
            Assert.True(paths.TryGetProperty(path, out var item), path + " is not in the document");
            // An endpoint without method metadata is expected under "get". OpenAPI writes its
            // method keys in lower case, hence the conversion.
            foreach (var method in e.Metadata.GetMetadata<HttpMethodMetadata>()?.HttpMethods ?? ["GET"])
                Assert.True(item.TryGetProperty(method.ToLowerInvariant(), out _), $"{method} {path} is not in the document");
        }
    }

    [Fact]
    public async Task An_operation_lists_its_refusals_under_their_status()
    {
        var responses = (await Document()).GetProperty("paths").GetProperty("/api/auth/email/start").GetProperty("post").GetProperty("responses");
        string Description(string status) => responses.GetProperty(status).GetProperty("description").GetString()!;
        Assert.Equal("Refused with error \"bad_request\", \"invalid_email\"", Description("400"));
        Assert.Equal("Refused with error \"rate_limited\", \"code_cooldown\"", Description("429"));
        Assert.Equal("Refused with error \"internal\", \"mail_failed\", \"mail_unavailable\"", Description("500"));
        Assert.True(responses.TryGetProperty("200", out _));
    }

    [Fact]
    public async Task Every_code_the_server_answers_with_is_in_the_document()
    {
        var doc = await Document();
        var text = doc.GetProperty("info").GetProperty("description").GetString() + string.Concat(
            from path in doc.GetProperty("paths").EnumerateObject()
            from op in path.Value.EnumerateObject()
            from response in op.Value.GetProperty("responses").EnumerateObject()
            select response.Value.GetProperty("description").GetString());
        // Codes left out of the check. The rest come from ErrorCodes by reflection, so a new
        // constant there must either appear in the document or be added to this list.
        string[] clientOnly = [ErrorCodes.Network, ErrorCodes.NotLoggedIn, ErrorCodes.BadResponse, ErrorCodes.Unknown, ErrorCodes.Offline];
        var codes = typeof(ErrorCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetValue(null)!)
            .Except(clientOnly);
        // The quotes are part of the search, so that "unavailable" is not taken as found inside
        // "mail_unavailable".
        Assert.All(codes, c => Assert.Contains("\"" + c + "\"", text, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Request_records_are_described_by_their_wire_members_in_order()
    {
        var schemas = (await Document()).GetProperty("components").GetProperty("schemas");
        Assert.Equal(["score", "distance", "correct", "maxStreak", "durationSec", "continues", "runId"],
            schemas.GetProperty("ScoreRequest").GetProperty("properties").EnumerateObject().Select(p => p.Name));
        Assert.Equal(["error", "retryAfter", "attemptsLeft"],
            schemas.GetProperty("ErrorResponse").GetProperty("properties").EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public async Task Signed_in_calls_name_the_bearer_token()
    {
        var paths = (await Document()).GetProperty("paths");
        Assert.True(paths.GetProperty("/api/scores").GetProperty("post").TryGetProperty("security", out _));
        Assert.False(paths.GetProperty("/api/leaderboard").GetProperty("get").TryGetProperty("security", out _));
    }

    [Fact]
    public async Task Outside_development_there_is_no_document()
    {
        using var production = new TestServer(StoreKind.Sqlite);
        Assert.Equal(HttpStatusCode.NotFound, (await production.Api().Get("/openapi/v1.json")).Status);
    }
}
