/*
 * Turns a record into an encrypted response, or sends a bare 204, for the API's handlers and the
 * server's fault handler. Sealing yields both the body and the IV, and the IV travels as hex in a
 * header because the reader needs it to decrypt. Status and headers are set before the body is
 * written, since they can't change once the response has started.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Rondu.Server;

/// <summary>Writes answers: encrypted records with their IV, the remaining event time, and error records.</summary>
internal sealed class ApiAnswers(AesCipher cipher, EventClock clock)
{
    public async Task Record<T>(HttpContext context, T record) where T : class
    {
        AddRemainingTime(context);
        var body = WireBody.Seal(cipher, record, out var iv);
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.Headers[ApiPaths.HeaderIv] = WireHex.ToHex(iv);
        context.Response.ContentType = "text/plain; charset=UTF-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body);
    }

    public Task Empty(HttpContext context)
    {
        AddRemainingTime(context);
        context.Response.StatusCode = StatusCodes.Status204NoContent;
        return Task.CompletedTask;
    }

    public async Task Error(HttpContext context, int httpStatus, ErrorCode code)
    {
        // The code goes out twice, as its number and as its enum name, so renaming an ErrorCode
        // member changes the message sent. Unlike the other answers, this one carries no remaining
        // time.
        var body = WireBody.Seal(cipher, new API_Error { status = new API_Error.Status { code = (int)code, message = code.ToString() } }, out var iv);
        context.Response.StatusCode = httpStatus;
        context.Response.Headers[ApiPaths.HeaderIv] = WireHex.ToHex(iv);
        context.Response.ContentType = "text/plain; charset=UTF-8";
        context.Response.ContentLength = body.Length;
        await context.Response.Body.WriteAsync(body);
    }

    private void AddRemainingTime(HttpContext context)
    {
        var (hours, minutes) = clock.Remaining;
        context.Response.Headers[ApiPaths.HeaderLimitedHours] = hours.ToString(CultureInfo.InvariantCulture);
        context.Response.Headers[ApiPaths.HeaderLimitedMinutes] = minutes.ToString(CultureInfo.InvariantCulture);
    }
}
