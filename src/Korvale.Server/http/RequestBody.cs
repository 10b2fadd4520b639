/*
 * Reads a request body into memory under a byte limit and, for JSON, deserializes it. ReadAsync
 * checks the headers first, then fills a growing buffer; JsonAsync calls it with the JSON type and
 * limit and parses the bytes. Both return a pair in which a non-null error is the response to
 * send, so callers test the error before using the value.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Korvale.Server.Http;

/// <summary>
/// Reads a request's body within a limit: never more than the limit plus one byte is read or
/// held, a declared length over the limit is refused before any byte is read, and a body with a
/// content encoding (gzip and the like) is refused rather than inflated.
/// </summary>
public static class RequestBody
{
    public const string JsonType = "application/json";
    public const string RecordingType = "application/octet-stream";

    /// <summary>Small JSON requests are at most this long.</summary>
    public const int MaxJsonBytes = 4096;

    public static async Task<(byte[]? Bytes, IResult? Error)> ReadAsync(HttpRequest request, string contentType, int limit, CancellationToken ct)
    {
        if (request.Headers.ContentEncoding.Count > 0 && request.Headers.ContentEncoding.ToString() != "identity")
        {
            return (null, ApiErrors.Of(StatusCodes.Status415UnsupportedMediaType, "encoded-body", "request bodies are sent without a content encoding"));
        }
        if (!HasType(request, contentType))
        {
            return (null, ApiErrors.Of(StatusCodes.Status415UnsupportedMediaType, "content-type", $"the body must be {contentType}"));
        }
        // A body sent without a length has a null ContentLength, which makes this comparison
        // false; the read loop then enforces the limit.
        if (request.ContentLength > limit)
        {
            return (null, TooLarge(limit));
        }
        // The server's own cap is set one byte above the limit so that the loop can see the excess
        // byte. It becomes read-only once reading has begun, hence the check.
        if (request.HttpContext.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit + 1L;
        }
        // A declared length of 100 gives 101 bytes, and the spare byte lets the final zero-length
        // read happen without growing. With no declared length and a limit of 4096, the buffer is
        // 4097 bytes rather than 16384.
        byte[] buffer = new byte[Math.Min(limit + 1, (int?)request.ContentLength + 1 ?? 16 * 1024)];
        int length = 0;
        try
        {
            while (true)
            {
                // A full buffer must be handled before reading, since a read into no space returns
                // 0 and would pass for the end of the body.
                if (length == buffer.Length)
                {
                    // A full buffer larger than the limit means that limit plus one bytes have
                    // arrived.
                    if (buffer.Length > limit)
                    {
                        return (null, TooLarge(limit));
                    }
                    Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
                }
                int read = await request.Body.ReadAsync(buffer.AsMemory(length), ct);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(limit));
        }
        if (length > limit)
        {
            return (null, TooLarge(limit));
        }
        return (buffer.AsSpan(0, length).ToArray(), null);
    }

    /// <summary>A JSON request of at most <see cref="MaxJsonBytes"/>: every member required,
    /// none unknown.</summary>
    public static async Task<(T? Value, IResult? Error)> JsonAsync<T>(HttpRequest request, JsonTypeInfo<T> type, CancellationToken ct) where T : class
    {
        var (bytes, error) = await ReadAsync(request, JsonType, MaxJsonBytes, ct);
        if (error != null)
        {
            return (null, error);
        }
        try
        {
            // The JSON literal null deserializes to null without an exception, so it needs its own
            // answer.
            var value = JsonSerializer.Deserialize(bytes, type);
            return value == null ? (null, ApiErrors.BadRequest("bad-json", "the body must be a JSON object")) : (value, null);
        }
        catch (JsonException e)
        {
            // The JSON path is echoed only when it has 1 to 63 characters, which keeps the message
            // short.
            return (null, ApiErrors.BadRequest("bad-json", "the body is not the request's JSON" + (e.Path is { Length: > 0 } p && p.Length < 64 ? $" (at {p})" : "")));
        }
    }

    private static bool HasType(HttpRequest request, string expected)
    {
        string? type = request.ContentType;
        if (type == null)
        {
            return false;
        }
        // Parameters are cut off before comparing, so "application/json; charset=utf-8" matches
        // application/json.
        int semicolon = type.IndexOf(';', StringComparison.Ordinal);
        return (semicolon < 0 ? type : type[..semicolon]).Trim().Equals(expected, StringComparison.OrdinalIgnoreCase);
    }

    private static IResult TooLarge(int limit) =>
        ApiErrors.Of(StatusCodes.Status413PayloadTooLarge, "too-large", $"the body is longer than {limit} bytes");
}
