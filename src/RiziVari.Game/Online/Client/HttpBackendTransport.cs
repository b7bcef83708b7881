using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using RiziVari.Backend.Contracts.Core;
namespace RiziVari.Game.Online.Client;

/// <summary>
/// The service over HTTP: each operation is a POST of its request record to the host, the session a
/// bearer token. Connections are kept between calls. A failed transport answers its own error codes
/// (no connection, time-out, rate limit, server error), never a service code such as 1005; a host whose
/// database is held answers 503 with the busy code, which callers retry like those. Only reads are sent
/// again, once, after the connection failed; a write is never repeated, and a busy answer is not sent
/// again here either, since the host has already waited for the database as long as a request may take.
/// </summary>
public sealed class HttpBackendTransport : IBackendTransport
{
    public static readonly TimeSpan DefaultConnectTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(15);

    private const int LargeBodyBytes = 64 * 1024;
    private static readonly MediaTypeHeaderValue Json = new("application/json");
    private readonly HttpClient http;

    public HttpBackendTransport(Uri serverAddress, TimeSpan? connectTimeout = null, TimeSpan? requestTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        if (serverAddress.Scheme is not ("http" or "https"))
            throw new ArgumentException("The server address must be an http or https URL.", nameof(serverAddress));
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = connectTimeout ?? DefaultConnectTimeout,
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(60),
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            AllowAutoRedirect = false,
        };
        http = new HttpClient(handler)
        {
            BaseAddress = new Uri(serverAddress.AbsoluteUri.TrimEnd('/') + "/v1/"),
            Timeout = requestTimeout ?? DefaultRequestTimeout,
        };
        ServerAddress = serverAddress;
    }

    public Uri ServerAddress { get; }

    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Send(operation, sessionToken, request);
            }
            catch (HttpRequestException e) when (operation.Idempotent && attempt == 1 && e.HttpRequestError == HttpRequestError.ConnectionError)
            {
                // A read changes nothing, so one more try after a dropped connection is safe.
            }
            catch (HttpRequestException)
            {
                return Fail<TResponse>(ErrorCodes.NoConnection, "No connection to the game server.");
            }
            catch (TaskCanceledException)
            {
                return Fail<TResponse>(ErrorCodes.RequestTimedOut, "The game server did not answer in time.");
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or IOException)
            {
                return Fail<TResponse>(ErrorCodes.ServerError, "The game server's answer could not be read.");
            }
        }
    }

    private BackendResult<TResponse> Send<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? sessionToken, TRequest request)
        where TResponse : class
    {
        var requestInfo = (JsonTypeInfo<TRequest>)BackendJson.Default.GetTypeInfo(typeof(TRequest))!;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(request, requestInfo);
        using var message = new HttpRequestMessage(HttpMethod.Post, operation.Name) { Content = new ByteArrayContent(bytes) };
        message.Content.Headers.ContentType = Json;
        // A large body waits for the host's go-ahead, so a refused one gets its answer rather than a reset.
        if (bytes.Length > LargeBodyBytes) message.Headers.ExpectContinue = true;
        if (!string.IsNullOrEmpty(sessionToken)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", sessionToken);
        using var response = http.Send(message, HttpCompletionOption.ResponseContentRead);
        using var body = response.Content.ReadAsStream();
        if (response.StatusCode == HttpStatusCode.OK)
        {
            var responseInfo = (JsonTypeInfo<TResponse>)BackendJson.Default.GetTypeInfo(typeof(TResponse))!;
            var value = JsonSerializer.Deserialize(body, responseInfo);
            return value is null ? Fail<TResponse>(ErrorCodes.ServerError, "The game server's answer was empty.") : BackendResult<TResponse>.Ok(value);
        }
        return BackendResult<TResponse>.Fail(ReadError(response.StatusCode, body));
    }

    private static BackendError ReadError(HttpStatusCode status, Stream body)
    {
        BackendError? error = null;
        try
        {
            error = JsonSerializer.Deserialize(body, BackendJson.Default.BackendError);
        }
        catch (JsonException)
        {
            // A proxy's page, not the service's error; the status says what happened.
        }
        if (error is { ErrorCode: not 0, ErrorDescription: not null })
            return error with { ErrorData = WireErrorData.Normalise(error.ErrorData) };
        return status switch
        {
            HttpStatusCode.TooManyRequests => new BackendError(ErrorCodes.RateLimited, "Too many requests; slow down."),
            HttpStatusCode.RequestEntityTooLarge => new BackendError(ErrorCodes.RequestTooLarge, "The request is too large."),
            HttpStatusCode.GatewayTimeout or HttpStatusCode.RequestTimeout => new BackendError(ErrorCodes.RequestTimedOut, "The game server did not answer in time."),
            HttpStatusCode.BadGateway or HttpStatusCode.ServiceUnavailable => new BackendError(ErrorCodes.NoConnection, "No connection to the game server."),
            _ => new BackendError(ErrorCodes.ServerError, $"The game server answered {(int)status}."),
        };
    }

    private static BackendResult<T> Fail<T>(int code, string description) where T : class =>
        BackendResult<T>.Fail(new BackendError(code, description));

    public void Dispose() => http.Dispose();
}
