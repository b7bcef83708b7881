
/*
 * Wraps the fetched push messages in a record, so the JSON answer is an object.
 */
namespace RiziVari.Backend.Contracts.Push;

public sealed record FetchPushMessagesResponse(IReadOnlyList<PushMessage> Messages);
