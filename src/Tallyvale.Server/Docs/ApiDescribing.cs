namespace Tallyvale.Server.Docs;

/// <summary>How an endpoint describes itself in the API document: its body, answer and refusals.</summary>
public static class ApiDescribing
{
    public const string Json = "application/json";

    /// <summary>A game call under "/api": the address budget and the server's own faults can refuse any of them.</summary>
    public static RouteHandlerBuilder GameCall<TAnswer>(this RouteHandlerBuilder b, string tag, string summary) =>
        b.WithTags(tag).WithSummary(summary).Produces<TAnswer>(StatusCodes.Status200OK, Json)
            .Refuses(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited)
            .Refuses(StatusCodes.Status500InternalServerError, ErrorCodes.Internal)
            .Refuses(StatusCodes.Status503ServiceUnavailable, ErrorCodes.Unavailable);

    /// <summary>The request record it reads; an unreadable body is a "bad_request".</summary>
    public static RouteHandlerBuilder Reads<TBody>(this RouteHandlerBuilder b) where TBody : notnull =>
        b.Accepts<TBody>(Json).Refuses(StatusCodes.Status400BadRequest, ErrorCodes.BadRequest);

    /// <summary>Needs the account's token; a missing, unknown or expired one is "unauthorized".</summary>
    public static RouteHandlerBuilder SignedIn(this RouteHandlerBuilder b) =>
        b.WithMetadata(new SignedInCall()).Refuses(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized);

    public static RouteHandlerBuilder Refuses(this RouteHandlerBuilder b, int status, params string[] codes) =>
        b.Produces<ErrorResponse>(status, Json).WithMetadata(new ApiRefusal(status, codes));
}
