using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RiziVari.Backend.Contracts.Accounts;

/// <summary>
/// The check of display names that the game and the service share: a listed word, also written with look-alike
/// digits or spaced out, or anything that reads as a web address.
/// </summary>
public sealed partial class BadWordFilter
{
    /// <summary>The game's word list (content/assets/Platform/ProfanityWords.json), built into the service.</summary>
    public const string WordListResource = "ProfanityWords.json";

    private readonly string[] words;

    public BadWordFilter(IEnumerable<string> words) =>
        this.words = words.Where(w => !string.IsNullOrWhiteSpace(w)).Select(w => w.Trim().ToLowerInvariant()).ToArray();

    private static readonly Lazy<BadWordFilter> BuiltIn = new(() =>
    {
        using var stream = typeof(BadWordFilter).Assembly.GetManifestResourceStream(WordListResource)
            ?? throw new InvalidOperationException($"The word list {WordListResource} is not built into the service.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return new BadWordFilter(ReadWordList(reader.ReadToEnd()));
    });

    /// <summary>The filter with the word list the service was built with.</summary>
    public static BadWordFilter Default => BuiltIn.Value;

    /// <summary>The "words" array of a word-list asset.</summary>
    public static IReadOnlyList<string> ReadWordList(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("words", out var list) || list.ValueKind != JsonValueKind.Array) return [];
        return list.EnumerateArray().Where(w => w.ValueKind == JsonValueKind.String).Select(w => w.GetString()!).ToList();
    }

    /// <summary>True when a display name may not be shown to other players.</summary>
    public bool Refuses(string? displayName) => ContainsBadWord(displayName) || ContainsDomainName(displayName);

    public bool ContainsBadWord(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var tokens = Normalise(text).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var joined = string.Concat(tokens);
        foreach (var word in words)
        {
            if (Array.Exists(tokens, t => IsForm(t, word))) return true;
            // "b a d" spaced out: only single letters count, so ordinary neighbouring words never join into one.
            if (tokens.All(t => t.Length == 1) && joined.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private static readonly string[] Endings = ["", "s", "es", "er", "ers", "ing", "ed", "y", "z"];

    // The word itself or a plain inflection of it; "assess" is not a form of "ass".
    private static bool IsForm(string token, string word) =>
        token.StartsWith(word, StringComparison.Ordinal) && Array.IndexOf(Endings, token[word.Length..]) >= 0;

    public static bool ContainsDomainName(string? text) => !string.IsNullOrWhiteSpace(text) && DomainPattern().IsMatch(text);

    // Lower case, look-alike digits and signs as letters, everything else a space.
    private static string Normalise(string text)
    {
        var builder = new StringBuilder(text.Length);
        foreach (var c in text.ToLowerInvariant())
        {
            builder.Append(c switch
            {
                '0' => 'o',
                '1' or '!' or '|' => 'i',
                '3' => 'e',
                '4' or '@' => 'a',
                '5' or '$' => 's',
                '7' => 't',
                _ when char.IsLetter(c) => c,
                _ => ' ',
            });
        }
        return builder.ToString();
    }

    [GeneratedRegex(@"(https?://|www\.|\b[\p{L}\p{N}-]+\s*(\.|\(dot\)|\[dot\])\s*(com|net|org|info|biz|io|co|uk|de|fr|ru|cn|xyz|gg|tv|me|app|ly|online|site|shop)\b)",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex DomainPattern();
}
