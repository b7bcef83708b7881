/*
 * Holds a float range and answers questions about it: clamping, random draws, steps and
 * interpolation. The fields are public and filled from assets, so min can exceed max despite
 * SetMinMax, and some methods guard against that. Both random methods store their result for
 * LastRandomValue.
 */
namespace RiziVari.Game.Core.Helpers;

/// <summary>A range set in definition assets; the constructor and <see cref="SetMinMax"/> keep max at least min.</summary>
[Serializable]
public class MinMaxValue
{
    public float min;
    public float max;

    [NonSerialized]
    private float lastRandomValue;

    public MinMaxValue()
    {
    }

    public MinMaxValue(float newMin, float newMax) => SetMinMax(newMin, newMax);

    public float LastRandomValue => lastRandomValue;

    public float Min => min;
    public float Max => max;
    public int MinInt => MathUtil.RoundToInt(min);
    public int MaxInt => MathUtil.RoundToInt(max);

    public void SetMinMax(float newMin, float newMax)
    {
        min = newMin;
        // SetMinMax(5, 2) gives 5..5: max is raised, the ends are not swapped.
        max = Math.Max(newMin, newMax);
    }

    /// <summary>
    /// Math.Clamp throws when its lower bound is above the upper, so reversed ends are put in order
    /// first.
    /// </summary>
    public float Clamp(float value) => Math.Clamp(value, Math.Min(min, max), max < min ? min : max);

    public int Clamp(int value) => Math.Clamp(value, Math.Min(MinInt, MaxInt), Math.Max(MinInt, MaxInt));

    /// <summary>Uniform over min..max, both ends included.</summary>
    public float RandomRange()
    {
        lastRandomValue = GameRandom.Range(min, max);
        return lastRandomValue;
    }

    /// <summary>MinInt plus a draw over 0..int.MaxValue-1 taken modulo the count of whole values.</summary>
    public int RandomRangeInt()
    {
        // Counted as long because the full int span would overflow. For 2..5 the count is 4, and a
        // draw of 10 gives 2 + 10 % 4 = 4. A reversed range returns MinInt.
        var count = (long)MaxInt - MinInt + 1;
        var r = GameRandom.Range(0, int.MaxValue);
        var value = count <= 0 ? MinInt : (int)(MinInt + r % count);
        lastRandomValue = value;
        return value;
    }

    public float GetT(float value) => min == max ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);

    public float GetStep(int steps) => (max - min) / steps;

    /// <summary>
    /// Index 0 gives min and index equal to steps gives max.
    /// </summary>
    public float GetValueForStep(int steps, int index) => min + (max - min) / steps * index;

    public float GetRange() => max - min;

    public float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    /// <summary>
    /// Swings between min and max over 2π of time, starting from the middle at 0.
    /// </summary>
    public float Sin(float time) => Lerp(0.5f + 0.5f * MathF.Sin(time));
}
