
namespace RiziVari.Backend.Contracts.Push;

/// <summary>The push stand-in collects the messages queued for one device token.</summary>
public sealed record FetchPushMessagesRequest(string Service, string DeviceToken)
{
    public override string ToString() => $"FetchPushMessagesRequest {{ Service = {Service} }}";
}
