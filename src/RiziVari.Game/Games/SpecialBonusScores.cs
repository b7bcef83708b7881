using RiziVari.Game.Golf.Pickups;

namespace RiziVari.Game.Games;

/// <summary>
/// The points of each special bonus for scoring games. They come from the game's one catalogue of
/// <see cref="SpecialBonus"/> assets (content folder "SpecialBonuses"), never from the scene that happens
/// to be loaded, so a game's totals and winner read the same on every screen.
/// </summary>
public static class SpecialBonusScores
{
    public const string ContentFolder = "SpecialBonuses";

    private static Dictionary<string, int>? scores;

    static SpecialBonusScores() => Engine.ResetHooks += () => scores = null;

    /// <summary>The points of a bonus id; 0 for an id the catalogue lacks.</summary>
    public static int GetScore(string? bonusId)
    {
        if (string.IsNullOrEmpty(bonusId)) return 0;
        return Scores.TryGetValue(bonusId, out var s) ? s : 0;
    }

    /// <summary>Replaces the catalogue (tools and tests); the first bonus of an id wins.</summary>
    public static void Set(IEnumerable<SpecialBonus> bonuses)
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var b in bonuses)
            if (b is not null && !string.IsNullOrEmpty(b.specialBonusId)) table.TryAdd(b.specialBonusId, b.bonusScore);
        scores = table;
    }

    private static Dictionary<string, int> Scores
    {
        get
        {
            if (scores is not null) return scores;
            try
            {
                Set(ContentDatabase.LoadAll<SpecialBonus>(ContentFolder));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
            {
                Log.Error("SpecialBonusScores: the bonus catalogue could not be read: " + e.Message);
                scores = new Dictionary<string, int>(StringComparer.Ordinal);
            }
            return scores!;
        }
    }
}
