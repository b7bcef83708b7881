/*
 * Looks up the pop-ups, badges and bonuses configured in the scene. The static methods read the
 * lists of the current Instance and answer null, false or 0 when there is none, so callers can ask
 * before the catalogue exists. The bonus helpers all go through GetSpecialBonusById.
 */
using RiziVari.Game.Core.Singletons;

namespace RiziVari.Game.Golf.Pickups;

/// <summary>The scene's catalogue of sunk-score pop-ups by stroke count, stroke badges and special bonuses.</summary>
public sealed class SpecialBonusManager : SingletonComponent<SpecialBonusManager>
{
    /// <summary>Index k−1 for sinking in k strokes; index k for a hole ended unsunk at k strokes.</summary>
    public List<BallSunkScore> ballSunkScore = new();
    public List<SceneObject> strokeBonuses = new();
    public List<SpecialBonus> specialBonuses = new();

    public static bool StrokeBonusExists(int strokeCount) => Instance is { } m && strokeCount >= 1 && strokeCount < m.strokeBonuses.Count;

    public static SceneObject? GetStrokeBonus(int strokeCount) => StrokeBonusExists(strokeCount) ? Instance!.strokeBonuses[strokeCount - 1] : null;

    public static bool BallSunkScoreExists(int strokeCount) => Instance is { } m && strokeCount >= 1 && strokeCount < m.ballSunkScore.Count;

    public static BallSunkScore? GetBallSunkScore(int strokeCount, bool sunk)
    {
        if (Instance is not { } m) return null;
        // Three strokes read index 2 when sunk and 3 when not. Zero strokes with sunk set gives
        // −1, which the range check turns into null.
        var index = sunk ? strokeCount - 1 : strokeCount;
        return index >= 0 && index < m.ballSunkScore.Count ? m.ballSunkScore[index] : null;
    }

    public static SpecialBonus? GetSpecialBonusById(string id)
    {
        if (Instance is not { } m) return null;
        // Skips empty list slots and matches case exactly; if ids repeat, the first entry wins.
        foreach (var b in m.specialBonuses)
            if (b is not null && string.Equals(b.specialBonusId, id, StringComparison.Ordinal)) return b;
        return null;
    }

    public static bool SpecialBonusExists(string id) => GetSpecialBonusById(id) is not null;

    /// <summary>
    /// An unknown id scores 0, the same as a bonus worth nothing; SpecialBonusExists tells them
    /// apart.
    /// </summary>
    public static int GetScoreForBonus(string id) => GetSpecialBonusById(id)?.bonusScore ?? 0;
}
