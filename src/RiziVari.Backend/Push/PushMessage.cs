/*
 * Describes a push message: channel, text, string data and creation time.
 */
namespace RiziVari.Backend.Push;

public sealed record PushMessage(long Id, string Channel, string Body, IReadOnlyDictionary<string, string> Data, DateTime DateCreated);
