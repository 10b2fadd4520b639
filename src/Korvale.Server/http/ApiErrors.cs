/*
 * Builds the JSON error body and sends it by one of two paths. Endpoint code returns the IResult
 * from Of or a shorthand for the framework to execute, while WriteAsync writes to the response at
 * once, as the rate limiter's rejection handler does. Both serialize ErrorResponse with the same
 * metadata, so clients see one shape. CodeOf supplies a code from the status alone, for example
 * 502 gives server-error and 418 gives error.
 */
using Korvale.Server.Protocol;

namespace Korvale.Server.Http;

/// <summary>The plain JSON error every refused request gets: <c>{"error":"code","message":"..."}</c>.</summary>
public static class ApiErrors
{
    public static IResult Of(int status, string code, string message) =>
        Results.Json(new ErrorResponse(code, message), ProtocolJson.Default.ErrorResponse, statusCode: status);

    public static IResult BadRequest(string code, string message) => Of(StatusCodes.Status400BadRequest, code, message);

    public static IResult NotFound(string message) => Of(StatusCodes.Status404NotFound, "not-found", message);

    public static IResult Conflict(string code, string message) => Of(StatusCodes.Status409Conflict, code, message);

    /// <summary>Writes an error straight to a response (middleware that has no endpoint result).</summary>
    public static Task WriteAsync(HttpContext context, int status, string code, string message)
    {
        // Set before the body is written, because the status cannot change once the response has
        // started.
        context.Response.StatusCode = status;
        // RequestAborted cancels the write when the client has gone.
        return context.Response.WriteAsJsonAsync(new ErrorResponse(code, message), ProtocolJson.Default.ErrorResponse, cancellationToken: context.RequestAborted);
    }

    /// <summary>The code a bare status gets when nothing more specific was written.</summary>
    public static string CodeOf(int status) => status switch
    {
        StatusCodes.Status400BadRequest => "bad-request",
        StatusCodes.Status401Unauthorized => "unauthorized",
        StatusCodes.Status403Forbidden => "forbidden",
        StatusCodes.Status404NotFound => "not-found",
        StatusCodes.Status405MethodNotAllowed => "method-not-allowed",
        StatusCodes.Status408RequestTimeout => "timeout",
        StatusCodes.Status411LengthRequired => "length-required",
        StatusCodes.Status413PayloadTooLarge => "too-large",
        StatusCodes.Status415UnsupportedMediaType => "unsupported-media-type",
        StatusCodes.Status429TooManyRequests => "rate-limited",
        StatusCodes.Status431RequestHeaderFieldsTooLarge => "headers-too-large",
        StatusCodes.Status503ServiceUnavailable => "unavailable",
        _ => status >= 500 ? "server-error" : "error",
    };
}
