
/*
 * Carries one push message, with its extra data as string pairs.
 */
namespace RiziVari.Backend.Contracts.Push;

public sealed record PushMessage(long Id, string Channel, string Body, IReadOnlyDictionary<string, string> Data, DateTime DateCreated);
