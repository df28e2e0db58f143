namespace Tallyvale.Server.Http;

/// <summary>
/// A request that carries a body must say it is JSON: 415 otherwise. A cross-site HTML form can only send
/// text/plain, url-encoded or multipart bodies without a preflight, so none of them reaches an endpoint.
/// </summary>
public sealed class JsonBodyMiddleware(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        var request = context.Request;
        var hasBody = request.ContentLength is > 0 || (request.ContentLength is null && request.Headers.TransferEncoding.Count > 0);
        if (hasBody && !request.HasJsonContentType())
            throw new ApiException(StatusCodes.Status415UnsupportedMediaType, ErrorCodes.UnsupportedMediaType);
        return next(context);
    }
}
