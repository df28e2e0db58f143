/*
 * Carries a status, an error code and optional hints from the point of refusal up to
 * ErrorBodyMiddleware, which copies them into the response. The factories only build the
 * exception, so callers must throw what they return.
 */
namespace Tallyvale.Server.Http;

/// <summary>A refusal that reaches the client as an error body; thrown by services, written by <see cref="ErrorBodyMiddleware"/>.</summary>
public sealed class ApiException(int status, string code, int? retryAfter = null, int? attemptsLeft = null)
    : Exception(code)
{
    public int Status { get; } = status;
    public string Code { get; } = code;
    /// <summary>
    /// Seconds. The body carries it at whatever status, but the middleware adds the Retry-After
    /// header only for 429.
    /// </summary>
    public int? RetryAfter { get; } = retryAfter;
    public int? AttemptsLeft { get; } = attemptsLeft;

    public static ApiException BadRequest(string code) => new(StatusCodes.Status400BadRequest, code);
    public static ApiException NotFound(string code) => new(StatusCodes.Status404NotFound, code);
    public static ApiException Conflict(string code) => new(StatusCodes.Status409Conflict, code);
    public static ApiException Unauthorized() => new(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthorized);
    public static ApiException TooMany(string code, int? retryAfter = null) => new(StatusCodes.Status429TooManyRequests, code, retryAfter);
}
