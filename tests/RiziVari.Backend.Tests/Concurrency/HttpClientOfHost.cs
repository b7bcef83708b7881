/*
 * Turns one backend operation into an HTTP POST and its answer back into a BackendResult, so races
 * can run against a host as they do against a service in process.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using RiziVari.Backend.Contracts.Core;

namespace RiziVari.Backend.Tests.Concurrency;

/// <summary>Calls a host's endpoints as the game's transport does: the request as JSON, the session as a bearer token.</summary>
public sealed class HttpClientOfHost(HttpClient http) : IBackendClient
{
    public BackendResult<TResponse> Call<TRequest, TResponse>(BackendOperation<TRequest, TResponse> operation, string? token, TRequest request)
        where TResponse : class
    {
        // The path is relative, so the HttpClient needs a BaseAddress. BackendJson must know both
        // the request and the response type, since GetTypeInfo gives null for others.
        using var message = new HttpRequestMessage(HttpMethod.Post, "/v1/" + operation.Name)
        {
            Content = new StringContent(JsonSerializer.Serialize(request, BackendJson.Default.GetTypeInfo(typeof(TRequest))!), Encoding.UTF8,
                "application/json"),
        };
        // Creating a player and logging in have no session yet and pass null.
        if (token is not null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = http.Send(message);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // A failed status must carry a BackendError as JSON; any other body makes Deserialize
        // throw.
        return response.IsSuccessStatusCode
            ? BackendResult<TResponse>.Ok((TResponse)JsonSerializer.Deserialize(text, BackendJson.Default.GetTypeInfo(typeof(TResponse))!)!)
            : BackendResult<TResponse>.Fail(JsonSerializer.Deserialize(text, BackendJson.Default.BackendError)!);
    }
}
