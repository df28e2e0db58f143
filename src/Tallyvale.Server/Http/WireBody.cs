/*
 * Reads a request body into a typed record under a size cap. ReadAsync buffers the bytes,
 * deserializes them with the shared wire options, then checks the record's own public string
 * properties and fields for control characters. Each of these refusals is the same bad_request, so
 * the caller does not learn which rule failed. The list of string members is built by reflection
 * once per record type and kept in TextOf.
 */
using System.Reflection;
using System.Text.Json;
using Tallyvale.Server.Wire;

namespace Tallyvale.Server.Http;

/// <summary>
/// Reads a request record by the wire rules; anything unreadable, and any text with a control character (NUL
/// included) in it, is a "bad_request", never a fault further in.
/// </summary>
public static class WireBody
{
    public const int MaxBytes = 8 * 1024;

    public static async Task<T> ReadAsync<T>(HttpRequest request) where T : class
    {
        // A quick refusal by the declared length. A chunked request declares none, so the
        // comparison is false and the loop below enforces the cap.
        if (request.ContentLength is > MaxBytes)
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        using var buffer = new MemoryStream();
        var chunk = new byte[4096];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, request.HttpContext.RequestAborted)) > 0)
        {
            // Tested before the write, so the buffer never exceeds the cap: 4096 + 4096 = 8192
            // bytes pass, and one byte more is refused.
            if (buffer.Length + n > MaxBytes)
                throw ApiException.BadRequest(ErrorCodes.BadRequest);
            buffer.Write(chunk, 0, n);
        }
        if (buffer.Length == 0)
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        T record;
        try
        {
            // GetBuffer returns the whole backing array, which may be longer than the data, hence
            // the slice. The JSON literal null deserializes to null and is refused as well.
            record = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), WireJson.Options)
                ?? throw ApiException.BadRequest(ErrorCodes.BadRequest);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest(ErrorCodes.BadRequest);
        }
        foreach (var text in TextOf<T>.Values(record))
            if (HasControl(text))
                throw ApiException.BadRequest(ErrorCodes.BadRequest);
        return record;
    }

    /// <summary>
    /// Tabs and line breaks count as control characters too; null text has none.
    /// </summary>
    public static bool HasControl(string? text)
    {
        foreach (var ch in text ?? "")
            if (char.IsControl(ch))
                return true;
        return false;
    }

    /// <summary>The text members of one record type, found once.</summary>
    private static class TextOf<T>
    {
        /// <summary>
        /// A static field of a generic class exists once per T, so reflection over the members runs
        /// only on the first use of each record type.
        /// </summary>
        private static readonly Func<T, string?>[] Readers =
        [
            .. typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance)
                .Where(p => p.PropertyType == typeof(string) && p.CanRead && p.GetIndexParameters().Length == 0)
                .Select(p => (Func<T, string?>)(r => (string?)p.GetValue(r))),
            .. typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance)
                .Where(f => f.FieldType == typeof(string))
                .Select(f => (Func<T, string?>)(r => (string?)f.GetValue(r))),
        ];

        /// <summary>
        /// Evaluated lazily, so the caller's loop stops reading members at the first bad one.
        /// </summary>
        public static IEnumerable<string?> Values(T record) => Readers.Select(read => read(record));
    }
}
