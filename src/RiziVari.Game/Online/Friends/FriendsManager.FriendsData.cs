/*
 * Holds the friend and request ids and converts them to and from their stored JSON. Parse accepts
 * a document whole or returns null, which lets FromJson fall back to empty lists and MergeFromJson
 * leave the current data untouched.
 */
using System.Text;
using System.Text.Json;

namespace RiziVari.Game.Online.Friends;

public static partial class FriendsManager
{
    /// <summary>The "Friends" document: friends in the order of adding, and unanswered requests.</summary>
    public sealed class FriendsData
    {
        public List<string> friends;
        public List<string> requests;

        public FriendsData(List<string> friends, List<string> requests)
        {
            this.friends = friends;
            this.requests = requests;
        }

        /// <summary>
        /// Builds new lists on each read, because callers change them in place; a shared instance
        /// would leak ids between documents.
        /// </summary>
        public static FriendsData Empty => new(new List<string>(), new List<string>());

        public bool Contains(string friendId) => friends.Contains(friendId) || requests.Contains(friendId);

        /// <summary>{"friends":[...],"requests":[...]}, in this order and nothing else.</summary>
        public string ToJson()
        {
            using var stream = new MemoryStream();
            // The inner using disposes the writer, which flushes its buffer, before the stream is
            // read; otherwise the text could come out cut short.
            using (var writer = new Utf8JsonWriter(stream))
            {
                writer.WriteStartObject();
                Write(writer, "friends", friends);
                Write(writer, "requests", requests);
                writer.WriteEndObject();
            }
            return Encoding.UTF8.GetString(stream.ToArray());
        }

        private static void Write(Utf8JsonWriter writer, string name, List<string> ids)
        {
            writer.WriteStartArray(name);
            foreach (var id in ids) writer.WriteStringValue(id);
            writer.WriteEndArray();
        }

        /// <summary>The stored text; a missing member is an empty list, repeats are dropped. Null when it is not such a document.</summary>
        public static FriendsData? Parse(string? json)
        {
            if (string.IsNullOrWhiteSpace(json)) return null;
            try
            {
                using var document = JsonDocument.Parse(json);
                // TryGetProperty in Read throws on anything but an object, so other roots such as
                // an array are turned away here.
                if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
                var friends = Read(document.RootElement, "friends");
                var requests = Read(document.RootElement, "requests");
                return friends is null || requests is null ? null : new FriendsData(friends, requests);
            }
            catch (JsonException)
            {
                return null;
            }
        }

        private static List<string>? Read(JsonElement root, string name)
        {
            var list = new List<string>();
            if (!root.TryGetProperty(name, out var array) || array.ValueKind == JsonValueKind.Null) return list;
            if (array.ValueKind != JsonValueKind.Array) return null;
            foreach (var item in array.EnumerateArray())
            {
                // One entry that is not a string rejects the whole document instead of being
                // skipped.
                if (item.ValueKind != JsonValueKind.String) return null;
                var id = item.GetString()!;
                // Keeps the first position of a repeated id: ["a","b","a"] becomes a, b.
                if (!list.Contains(id)) list.Add(id);
            }
            return list;
        }
    }
}
