namespace RiziVari.Game.Golf.Ball;

/// <summary>Sorting of cast hits by distance.</summary>
public static class PhysicsHelper
{
    public sealed class CompareHitDistance : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
    }

    public static readonly CompareHitDistance distanceComparer = new();

    public static int DistanceCompare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);

    public static void SortByDistance(RaycastHit[] hits) => Array.Sort(hits, distanceComparer);

    /// <summary>Sorts the first count hits in place; allocates nothing.</summary>
    public static void SortByDistanceNoAlloc(RaycastHit[] hits, int count) => Array.Sort(hits, 0, Math.Min(count, hits.Length), distanceComparer);
}
