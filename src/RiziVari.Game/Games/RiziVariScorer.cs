
/*
 * Looks up a hole's base points by stroke count, with 0 for a hole not sunk.
 */
namespace RiziVari.Game.Games;

/// <summary>Base points of a hole by stroke count.</summary>
public class RiziVariScorer
{
    private static readonly int[] PointsByStrokes = [10000, 8000, 7000, 6000, 5000, 3000, 2000, 1000];

    public static int GetStrokeBaseScore(int strokeCount, bool sunk)
    {
        if (!sunk) return 0;
        // Three strokes read index 2, so 7000; counts outside 1 to 8 give 1000.
        return strokeCount >= 1 && strokeCount <= PointsByStrokes.Length ? PointsByStrokes[strokeCount - 1] : 1000;
    }
}
