/*
 * Builds the OpenAPI description from the metadata that endpoints attach through ApiDescribing.
 * AddApiDocument registers two transformers: the operation one runs for each endpoint as its
 * operation is generated, and the document one runs afterwards on the assembled result. ApiRefusal
 * and SignedInCall metadata drive the operation step, so an endpoint without them gets no refusal
 * text and no token requirement here. AddApiDocument must be called before the application is
 * built, MapApiDocument after.
 */
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;

namespace Tallyvale.Server.Docs;

/// <summary>
/// The OpenAPI document of every endpoint, at "/openapi/v1.json" in Development: the game's calls with their
/// records, headers and error codes, the health checks, the public pages and the metrics scrape.
/// </summary>
public static class ApiDocument
{
    public const string Path = "/openapi/v1.json";
    private const string Bearer = "bearer";

    public static void AddApiDocument(this IServiceCollection services) =>
        services.AddOpenApi(o =>
        {
            o.AddDocumentTransformer((doc, _, _) =>
            {
                doc.Info.Title = "Tallyvale server";
                doc.Info.Description =
                    "The game's backend. Every refusal is an error body {\"error\": code} with a lower-case code; " +
                    "each operation lists the codes it can answer with under their status. An unknown path answers 404 \"not_found\"; " +
                    "a body not declared as application/json answers 415 \"unsupported_media_type\".";
                doc.Components ??= new OpenApiComponents();
                doc.Components.SecuritySchemes ??= new Dictionary<string, IOpenApiSecurityScheme>();
                // The key must equal the id that the operation transformer passes to its scheme
                // reference; both use the Bearer constant, so the reference resolves.
                doc.Components.SecuritySchemes[Bearer] = new OpenApiSecurityScheme
                {
                    Type = SecuritySchemeType.Http, Scheme = Bearer, Description = "The account token from /api/auth/email/verify.",
                };
                // Added by the document transformer, the metrics operation does not pass through
                // the operation transformer below and gets no headers, refusals or security from
                // it.
                AddMetrics(doc);
                return Task.CompletedTask;
            });
            o.AddOperationTransformer((op, context, _) =>
            {
                var metadata = context.Description.ActionDescriptor.EndpointMetadata;
                DescribeRefusals(op, metadata.OfType<ApiRefusal>());
                // RelativePath has no leading slash, hence "api/" and not "/api/"; a null path
                // compares as not true and gets no headers.
                if (context.Description.RelativePath?.StartsWith("api/", StringComparison.Ordinal) == true)
                    AddClientHeaders(op);
                // The marker only documents the need for a token; the empty list means that no
                // scopes are asked for.
                if (metadata.OfType<SignedInCall>().Any())
                    op.Security = [new OpenApiSecurityRequirement { [new OpenApiSecuritySchemeReference(Bearer, context.Document)] = [] }];
                return Task.CompletedTask;
            });
        });

    public static void MapApiDocument(this WebApplication app)
    {
        // The document services are registered in every environment, but the route exists in
        // Development only.
        if (app.Environment.IsDevelopment())
            app.MapOpenApi(Path);
    }

    private static void DescribeRefusals(OpenApiOperation op, IEnumerable<ApiRefusal> refusals)
    {
        // One endpoint can carry several refusals with the same status, and a status has a single
        // response entry. Grouping first keeps a later refusal from overwriting an earlier one:
        // "/api/friends/add" has 400 from Reads and again from Refuses, and both sets of codes end
        // in one description.
        foreach (var group in refusals.GroupBy(r => r.Status))
        {
            var key = group.Key.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Responses are keyed by status text, such as "404". A status without an entry, or
            // whose entry is only a reference, is skipped; Refuses declares the response along
            // with the codes, so the two normally match.
            if (op.Responses?.TryGetValue(key, out var response) != true || response is not OpenApiResponse r)
                continue;
            var codes = group.SelectMany(g => g.Codes).Distinct();
            r.Description = "Refused with error " + string.Join(", ", codes.Select(c => "\"" + c + "\""));
        }
    }

    private static void AddClientHeaders(OpenApiOperation op)
    {
        op.Parameters ??= [];
        op.Parameters.Add(Header("X-Device-Id", "The device's own id; the wallet of a signed-out device is kept under it.", JsonSchemaType.String));
        op.Parameters.Add(Header("X-Tz-Offset", "The device's offset from UTC in minutes; places the wallet's calendar days.", JsonSchemaType.Integer));
    }

    private static OpenApiParameter Header(string name, string description, JsonSchemaType type) => new()
    {
        Name = name, In = ParameterLocation.Header, Description = description, Schema = new OpenApiSchema { Type = type },
    };

    // The scrape endpoint is the exporter's own and describes nothing itself.
    private static void AddMetrics(OpenApiDocument doc)
    {
        doc.Paths ??= new OpenApiPaths();
        // The indexer replaces an existing "/metrics" entry instead of throwing on a duplicate.
        doc.Paths["/metrics"] = new OpenApiPathItem
        {
            Operations = new Dictionary<HttpMethod, OpenApiOperation>
            {
                [HttpMethod.Get] = new()
                {
                    Tags = new HashSet<OpenApiTagReference> { new("operations", doc) },
                    Summary = "Request rate and latency per route, the database pool, the board and refusals, in Prometheus' text format",
                    Responses = new OpenApiResponses { ["200"] = new OpenApiResponse { Description = "OK" } },
                },
            },
        };
    }
}
