namespace RiziVari.Game.Splines;

/// <summary>
/// Arc length against curve parameter on one segment, at six evenly spaced parameters; lookups
/// interpolate between the two entries a four-step search lands on.
/// </summary>
public partial struct TDMap
{
    public const int ACCURACY = 6;
    public const int SQRT_ACCURACY = 4;

    public TD[] tdMapping;

    public TDMap(Bezier3 bez)
    {
        tdMapping = null!;
        Initialise(bez);
    }

    /// <summary>Fills the table in place (a missing or odd-sized one is replaced).</summary>
    public void Initialise(Bezier3 bez)
    {
        if (tdMapping is not { Length: ACCURACY }) tdMapping = new TD[ACCURACY];
        for (var i = 0; i < ACCURACY; i++)
        {
            var t = i * 0.2f;
            tdMapping[i] = new TD(t, bez.LeftSplitAt(t).Length);
        }
    }

    public readonly bool IsValid() => tdMapping is not null;

    public readonly float Length => tdMapping[ACCURACY - 1].d;

    public readonly float GetT(float d)
    {
        int lo = 0, hi = ACCURACY - 1, mid = 2;
        for (var i = 0; i < SQRT_ACCURACY; i++) mid = Split(ref lo, ref hi, mid, d < tdMapping[mid].d);
        return MathUtil.Lerp(tdMapping[lo].t, tdMapping[hi].t, MathUtil.InverseLerp(tdMapping[lo].d, tdMapping[hi].d, d));
    }

    public readonly float GetDistance(float t)
    {
        int lo = 0, hi = ACCURACY - 1, mid = 2;
        for (var i = 0; i < SQRT_ACCURACY; i++) mid = Split(ref lo, ref hi, mid, t < tdMapping[mid].t);
        return MathUtil.Lerp(tdMapping[lo].d, tdMapping[hi].d, MathUtil.InverseLerp(tdMapping[lo].t, tdMapping[hi].t, t));
    }

    /// <summary>One search step: the key below the middle entry narrows the top, else the bottom.</summary>
    private static int Split(ref int low, ref int high, int mid, bool isLow)
    {
        if (isLow) high = mid;
        else low = mid;
        return (low + high) / 2;
    }
}
