namespace RiziVari.Backend;

public sealed record FetchPushMessagesResponse(IReadOnlyList<PushMessage> Messages);
