/*
 * Wraps fetched push messages, whose numeric ids tell them apart.
 */
namespace RiziVari.Backend.Push;

public sealed record FetchPushMessagesResponse(IReadOnlyList<PushMessage> Messages);
