using System.Text;
using System.Text.RegularExpressions;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's profanity check of display names: a listed word, also written with look-alike digits or
/// spaced out, or anything that reads as a web address.
/// </summary>
public static partial class ProfanityFilter
{
    public const string WordListAsset = "ProfanityWords";

    private static string[]? words;

    static ProfanityFilter() => Engine.ResetHooks += () => words = null;

    private static string[] Words
    {
        get
        {
            if (words is not null) return words;
            try
            {
                words = Array.ConvertAll(ContentDatabase.LoadAsset<ProfanityWordList>(WordListAsset).words, w => w.ToLowerInvariant());
            }
            catch (ContentException e)
            {
                Log.Error("ProfanityFilter: no word list: " + e.Message);
                words = [];
            }
            return words;
        }
    }

    /// <summary>For tests and tools: the list to check against instead of the content's.</summary>
    internal static void UseWords(params string[] list) => words = Array.ConvertAll(list, w => w.ToLowerInvariant());

    public static bool ContainsBadWord(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        var normalised = Normalise(text);
        var tokens = normalised.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var joined = string.Concat(tokens);
        foreach (var word in Words)
        {
            if (word.Length == 0) continue;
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
