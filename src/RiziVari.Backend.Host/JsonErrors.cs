using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Host;

/// <summary>
/// The outermost step of the pipeline: a request that fails below it (a body the server cannot read because its
/// chunks are malformed or it arrives too slowly, or a fault anywhere) still answers a JSON <see cref="BackendError"/>,
/// and is logged in one line: the exception's type and where it was thrown, never its stack or the request.
/// </summary>
internal static class JsonErrors
{
    public static void UseJsonErrors(this WebApplication app, ILogger logger) =>
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
            {
                // The client went away: there is no one to answer.
            }
            catch (BadHttpRequestException e)
            {
                var (code, description) = e.StatusCode switch
                {
                    StatusCodes.Status413PayloadTooLarge => (ErrorCodes.RequestTooLarge, "The request is too large."),
                    StatusCodes.Status408RequestTimeout => (ErrorCodes.RequestTimedOut, "The request arrived too slowly."),
                    _ => (ErrorCodes.InvalidRequest, "The request could not be read."),
                };
                await Answer(context, logger, e, e.StatusCode, code, description);
            }
            catch (Exception e)
            {
                await Answer(context, logger, e, StatusCodes.Status500InternalServerError, ErrorCodes.Unexpected, "Unexpected error.");
            }
        });

    private static async Task Answer(HttpContext context, ILogger logger, Exception e, int status, int code, string description)
    {
        logger.LogWarning("{Method} {Path} answered {Status} {ErrorCode}: {Exception} in {Site}",
            context.Request.Method, context.Request.Path.Value, status, code, e.GetType().Name,
            e.TargetSite is { } site ? site.DeclaringType?.Name + "." + site.Name : "?");
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new BackendError(code, description), BackendJson.Default.BackendError);
    }
}
