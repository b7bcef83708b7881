namespace RiziVari.Runtime.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Collide = 0,
    Ignore = 1,
}
