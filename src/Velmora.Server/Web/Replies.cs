/*
 * Builds the JSON answers endpoints return: success goes through Ok, and each named failure fixes
 * a status and passes through Error, which the error middleware also calls directly.
 */
namespace Velmora.Server.Web;

public sealed record MessageResponse(bool Success, string Message);

public sealed record ErrorResponse(string Message);

/// <summary>Short-hands for the answers every area gives.</summary>
public static class Replies
{
    /// <summary>
    /// Not a registered HTTP status, so StatusCodes has no constant for it.
    /// </summary>
    public const int WrongPassword = 444;

    /// <summary>
    /// No status is passed, so the reply goes out as 200.
    /// </summary>
    public static IResult Ok(string message) => Results.Json(new MessageResponse(true, message));

    /// <summary>
    /// The status travels only in the response line; the body holds just the message.
    /// </summary>
    public static IResult Error(int status, string message) => Results.Json(new ErrorResponse(message), statusCode: status);

    public static IResult BadRequest(string message) => Error(StatusCodes.Status400BadRequest, message);

    public static IResult NotFound(string message) => Error(StatusCodes.Status404NotFound, message);

    public static IResult Conflict(string message) => Error(StatusCodes.Status409Conflict, message);

    public static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "Unauthorized.");

    public static IResult TooMany() => Error(StatusCodes.Status429TooManyRequests, "Too many requests. Please wait before trying again.");
}
