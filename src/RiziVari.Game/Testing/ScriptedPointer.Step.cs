using System.Numerics;

namespace RiziVari.Game.Testing;

public sealed partial class ScriptedPointer
{
    [Serializable]
    public sealed class Step
    {
        /// <summary>Frames the step lasts; the pointer moves linearly to its point over them.</summary>
        public int frames = 1;
        /// <summary>World point, or an offset from the ball when <see cref="fromBall"/> is set.</summary>
        public Vector3 point;
        public bool fromBall;
        public bool held;
        /// <summary>Waits before this step until the ball lies still.</summary>
        public bool waitForRest;
        /// <summary>When above 0, a drag of this length pulled straight back from the cup (in place of the point).</summary>
        public float dragFromCup;
        /// <summary>When above 0, the pull's strength as a share of the club's full stroke, whatever the view; its direction still comes from the point.</summary>
        public float power;
        /// <summary>Arms a chip shot when the step begins, as a bought power-up would.</summary>
        public bool armChipShot;
    }
}
