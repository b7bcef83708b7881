/*
 * Carries the score of one hole as plain numbers plus two lists, so that a saved state and the
 * live one can be kept apart by copying. A default value has null lists, which CopyFrom and Reset
 * both replace with empty ones.
 */
namespace RiziVari.Game.Golf.Holes;

/// <summary>
/// A hole's score state. A value: copying it shares the two lists; <see cref="CopyFrom"/> is the deep copy.
/// </summary>
[Serializable]
public struct HoleState
{
    public List<int> collectedTokenIds;
    public int bonusScore;
    public int bonusCoins;
    public int strokeCount;
    public List<string> specialBonuses;

    public static HoleState Empty => new() { collectedTokenIds = new List<int>(), specialBonuses = new List<string>() };

    public static HoleState CopyFrom(HoleState other) => new()
    {
        collectedTokenIds = other.collectedTokenIds is null ? new List<int>() : new List<int>(other.collectedTokenIds),
        bonusScore = other.bonusScore,
        bonusCoins = other.bonusCoins,
        strokeCount = other.strokeCount,
        specialBonuses = other.specialBonuses is null ? new List<string>() : new List<string>(other.specialBonuses),
    };

    /// <summary>
    /// Empties the lists in place, so a plain copy that shares them loses its entries too.
    /// </summary>
    public void Reset()
    {
        bonusScore = 0;
        bonusCoins = 0;
        strokeCount = 0;
        collectedTokenIds ??= new List<int>();
        collectedTokenIds.Clear();
        specialBonuses ??= new List<string>();
        specialBonuses.Clear();
    }
}
