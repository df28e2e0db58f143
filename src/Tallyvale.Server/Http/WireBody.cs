/*
 * Buffers a request body in memory under a size cap, then deserializes it with the shared wire
 * options. Endpoints call it for their typed request.
 */
using System.Text.Json;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Http;

/// <summary>Reads a request record by the wire rules; anything unreadable is a "bad_request", never a fault.</summary>
public static class WireBody
{
    public const int MaxBytes = 8 * 1024;

    public static async Task<T> ReadAsync<T>(HttpRequest request) where T : class
    {
        // A chunked request declares no length, and null fails this comparison, so the loop below
        // has to count bytes as well.
        if (request.ContentLength is > MaxBytes)
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Checked before writing, so the buffer never passes 8192 bytes: with 8000 held, 192
            // more fit and 193 are refused.
            if (buffer.Length + n > MaxBytes)
                throw ApiException.BadRequest(ErrorCodes.BadRequest);
            buffer.Write(chunk, 0, n);
        }
        if (buffer.Length == 0)
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        try
        {
            // The buffer's array can be longer than its content, hence the slice. A body of
            // literal null deserializes to null and is refused.
            return JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), WireJson.Options)
                ?? throw ApiException.BadRequest(ErrorCodes.BadRequest);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        }
    }
}
