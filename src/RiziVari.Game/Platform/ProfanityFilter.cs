using RiziVari.Backend.Contracts.Accounts;

namespace RiziVari.Game.Platform;

/// <summary>
/// The device's profanity check of display names: the service's own filter (<see cref="BadWordFilter"/>) with the
/// word list of the game's content.
/// </summary>
public static class ProfanityFilter
{
    public const string WordListAsset = "ProfanityWords";

    private static BadWordFilter? filter;

    static ProfanityFilter() => Engine.ResetHooks += () => filter = null;

    private static BadWordFilter Filter
    {
        get
        {
            if (filter is not null) return filter;
            try
            {
                filter = new BadWordFilter(ContentDatabase.LoadAsset<ProfanityWordList>(WordListAsset).words);
            }
            catch (ContentException e)
            {
                Log.Error("ProfanityFilter: no word list: " + e.Message);
                filter = new BadWordFilter([]);
            }
            return filter;
        }
    }

    /// <summary>For tests and tools: the list to check against instead of the content's.</summary>
    internal static void UseWords(params string[] list) => filter = new BadWordFilter(list);

    public static bool ContainsBadWord(string? text) => Filter.ContainsBadWord(text);

    public static bool ContainsDomainName(string? text) => BadWordFilter.ContainsDomainName(text);
}
