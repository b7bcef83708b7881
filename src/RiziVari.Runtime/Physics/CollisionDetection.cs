namespace RiziVari.Runtime.Physics;

/// <summary>How a body guards against passing through thin colliders.</summary>
public enum CollisionDetection
{
    /// <summary>Predicted contacts from the current velocity only; cheap, for slow or hidden bodies.</summary>
    ContinuousSpeculative = 0,

    /// <summary>Sweeps the body's motion each step; for the fast-moving ball.</summary>
    ContinuousDynamic = 1,
}
