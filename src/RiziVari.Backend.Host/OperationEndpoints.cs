/*
 * Maps each operation in BackendOperations.All to a POST route under the prefix. MapAll sends one
 * visitor through the table, and Visit registers a route with that operation's own types, JSON
 * metadata and body limit. For each request Handle checks the size, reads the body, invokes the
 * operation on the shared service and pairs the result with a status, which the route logs and
 * serialises. Exceptions Handle does not catch pass up to JsonErrors.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;
using RiziVari.Backend.Contracts.Core;
using RiziVari.Backend.Core;

namespace RiziVari.Backend.Host;

/// <summary>
/// One POST endpoint per operation of the table: the request record as the JSON body, the session as a
/// bearer token, the response record or the service's error as the answer.
/// </summary>
internal sealed class OperationEndpoints(IEndpointRouteBuilder routes, BackendService service, ILogger logger)
    : IBackendOperationVisitor<RouteHandlerBuilder>
{
    public const string Prefix = "/v1/";

    /// <summary>UTF-8 needs at most three bytes per character, plus the record's own punctuation.</summary>
    public static long MaxBodyBytes(BackendOperation operation) => operation.MaxRequestChars * 3L + 4096;

    public static void MapAll(IEndpointRouteBuilder routes, BackendService service, ILogger logger)
    {
        // Accept calls back Visit with the operation's static request and response types, so no
        // reflection over generics is needed.
        var visitor = new OperationEndpoints(routes, service, logger);
        foreach (var operation in BackendOperations.All) operation.Accept(visitor);
    }

    public RouteHandlerBuilder Visit<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation) where TResponse : class
    {
        // The lookup yields null for a type BackendJson does not list, so both records of a new
        // operation must be registered there.
        var requestInfo = (JsonTypeInfo<TRequest>)BackendJson.Default.GetTypeInfo(typeof(TRequest))!;
        var responseInfo = (JsonTypeInfo<TResponse>)BackendJson.Default.GetTypeInfo(typeof(TResponse))!;
        var maxBytes = MaxBodyBytes(operation);
        return routes.MapPost(Prefix + operation.Name, async (HttpContext context) =>
        {
            // Times reading the body and running the operation; the answer is written only after
            // this delegate returns.
            var watch = Stopwatch.StartNew();
            var (result, status) = await Handle(context, operation, requestInfo, maxBytes);
            // Names and codes only: bodies and headers carry tokens, secrets and passwords.
            logger.LogInformation("{Operation} answered {Status} {ErrorCode} in {ElapsedMs:0.0} ms",
                operation.Name, status, result.Error?.ErrorCode ?? 0, watch.Elapsed.TotalMilliseconds);
            return result.IsSuccess
                ? Results.Json(result.Response!, responseInfo)
                : Results.Json(result.Error!, BackendJson.Default.BackendError, statusCode: status);
        });
    }

    private async Task<(BackendResult<TResponse> Result, int Status)> Handle<TRequest, TResponse>(HttpContext context,
        BackendOperation<TRequest, TResponse> operation, JsonTypeInfo<TRequest> requestInfo, long maxBytes) where TResponse : class
    {
        // Narrows the server-wide limit, which is the largest of all operations, to this one's. It
        // must happen before the body is read, since the feature then turns read-only.
        var sizeFeature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (sizeFeature is { IsReadOnly: false }) sizeFeature.MaxRequestBodySize = maxBytes;
        // With MaxRequestChars 1000 the limit is 1000 * 3 + 4096 = 7096 bytes, so a declared 7097
        // is refused unread. A chunked body has no length, compares false and is limited while
        // being read.
        if (context.Request.ContentLength > maxBytes) return Fail<TResponse>(ErrorCodes.RequestTooLarge, "The request is too large.");

        TRequest? request;
        try
        {
            // An operation without input ignores its body. A declared length of zero leaves the
            // request null, so it is reported as missing rather than as bad JSON.
            if (typeof(TRequest) == typeof(Empty)) request = (TRequest)(object)Empty.Value;
            else if (context.Request.ContentLength == 0) request = default;
            else request = await JsonSerializer.DeserializeAsync(context.Request.Body, requestInfo, context.RequestAborted);
        }
        catch (JsonException)
        {
            return Fail<TResponse>(ErrorCodes.InvalidRequest, "The request is not valid JSON for this operation.");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Reached when a body without a declared length outgrows the limit during reading.
            return Fail<TResponse>(ErrorCodes.RequestTooLarge, "The request is too large.");
        }
        // Also catches a body holding just the JSON literal null.
        if (request is null) return Fail<TResponse>(ErrorCodes.InvalidRequest, "The request body is missing.");

        // The call is synchronous, so a write waiting for the database keeps this thread;
        // BackendHost raises the pool's floor for that. A missing token goes in as null, leaving
        // the session check to the operation.
        var result = operation.Invoke(service, BearerToken(context.Request), request);
        return (result, result.IsSuccess ? StatusCodes.Status200OK : ErrorStatus.For(result.Error!.ErrorCode));
    }

    private static (BackendResult<T>, int) Fail<T>(int code, string description) where T : class =>
        (BackendResult<T>.Fail(new BackendError(code, description)), ErrorStatus.For(code));

    /// <summary>
    /// Gives null when the header is absent or uses another scheme; "bearer abc" gives "abc", as
    /// the scheme's case is ignored.
    /// </summary>
    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        return header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
    }
}
