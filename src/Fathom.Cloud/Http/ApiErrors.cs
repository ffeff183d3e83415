/*
 * Gives refused requests one JSON shape: the named methods pair an HTTP status with a fixed code
 * word and hand both to Error. A result writes nothing until it is executed, but TooManyRequests
 * sets a response header at once, so call it only when its result will be sent.
 */
using Microsoft.AspNetCore.Http;

namespace Fathom.Cloud.Http;

/// <summary>Error answers: <c>{"error": {"code": 400, "status": "INVALID_ARGUMENT", "message": "..."}}</c>.</summary>
public static class ApiErrors
{
    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, "INVALID_ARGUMENT", message);
    public static IResult Unauthorized(string message) => Error(StatusCodes.Status401Unauthorized, "UNAUTHENTICATED", message);
    public static IResult Forbidden(string message) => Error(StatusCodes.Status403Forbidden, "PERMISSION_DENIED", message);
    public static IResult NotFound(string message) => Error(StatusCodes.Status404NotFound, "NOT_FOUND", message);
    public static IResult PreconditionFailed(string message) => Error(StatusCodes.Status412PreconditionFailed, "FAILED_PRECONDITION", message);
    public static IResult TooLarge(string message) => Error(StatusCodes.Status413PayloadTooLarge, "PAYLOAD_TOO_LARGE", message);

    public static IResult TooManyRequests(HttpContext context, TimeSpan retryAfter, string what = "Too many requests")
    {
        // Rounds up so that no client is told to return too early, and never below 1: 1.2 s gives
        // 2, zero gives 1.
        int seconds = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds));
        context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Error(StatusCodes.Status429TooManyRequests, "RESOURCE_EXHAUSTED", $"{what}; retry after {seconds} s.");
    }

    /// <summary>
    /// The number goes out twice, as the HTTP status and as error.code; the code word lands in
    /// error.status.
    /// </summary>
    public static IResult Error(int status, string code, string message) =>
        Results.Json(new { error = new { code = status, status = code, message } }, statusCode: status);
}
