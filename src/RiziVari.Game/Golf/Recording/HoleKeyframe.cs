/*
 * Wraps a ball event with the hole time and gravity it happened under, so it can be played back in
 * the same conditions. The public constructor captures the live clock and world, while FromValues
 * builds a record from given numbers. On playback, SetState and InitialiseState restore clock and
 * gravity first and then pass the ball to the inner BallKeyframe. Time is held as whole
 * hundredths, and QuantiseTime does the rounding for every conversion from seconds.
 */
using System.Numerics;
using RiziVari.Game.Core.Config;
using RiziVari.Game.Golf.Ball;

namespace RiziVari.Game.Golf.Recording;

/// <summary>One recorded ball event: its points, the hole time in hundredths and the gravity (empty for the default).</summary>
[Serializable]
public sealed class HoleKeyframe
{
    public const float timePrecision = 100f;
    public const float inverseTimePrecision = 0.01f;

    public BallKeyframe ballKeyframe = new();
    public int time;
    public List<float> gravity = new();

    /// <summary>For the serialiser: an empty record to read into.</summary>
    private HoleKeyframe()
    {
    }

    /// <summary>Records the event now: stamps the hole clock (and snaps it to the stamp) and the world gravity.</summary>
    public HoleKeyframe(KeyframeType type, KeyframeVector3? point = null, KeyframeVector3? velocity = null)
    {
        gravity = new List<float>();
        time = QuantiseTime(TimeController.HoleTime);
        // Moving the live clock onto the stamp makes play continue from the same time that
        // playback will set. At 12.3456 s the stamp is 1235 and the clock becomes 12.35.
        TimeController.SetHoleTime(time / (double)timePrecision);
        Gravity = PhysicsWorld.Gravity;
        ballKeyframe = new BallKeyframe(type, point, velocity);
    }

    /// <summary>A keyframe from stored numbers (bots, tests); reads neither the clock nor the world.</summary>
    public static HoleKeyframe FromValues(KeyframeType type, int time, Vector3? gravity = null, KeyframeVector3? point = null, KeyframeVector3? velocity = null)
    {
        var k = new HoleKeyframe { time = time, ballKeyframe = new BallKeyframe(type, point, velocity) };
        // Goes through the setter, so a missing gravity ends up as an empty list.
        k.Gravity = gravity ?? Constants.Physics.DefaultGravity;
        return k;
    }

    /// <summary>
    /// Reads as None when there is no inner keyframe.
    /// </summary>
    public KeyframeType KeyframeType => ballKeyframe?.KeyframeType ?? KeyframeType.None;

    public float Timestamp
    {
        get => time * inverseTimePrecision;
        set => time = QuantiseTime(value);
    }

    /// <summary>The stamp in seconds without the float step, for setting the clock.</summary>
    public double TimestampSeconds => time / (double)timePrecision;

    public Vector3 Gravity
    {
        // Fewer than three numbers mean the default gravity, which is how the setter stores it.
        get => gravity is { Count: >= 3 } ? new Vector3(gravity[0], gravity[1], gravity[2]) : Constants.Physics.DefaultGravity;
        set
        {
            gravity ??= new List<float>();
            // The squared distance makes this a tolerance of 0.00001, so tiny float drift still
            // counts as the default and is stored as empty.
            if (Vector3.DistanceSquared(value, Constants.Physics.DefaultGravity) < 1e-10f)
            {
                gravity.Clear();
            }
            else if (gravity.Count < 3)
            {
                gravity.Clear();
                gravity.Add(value.X);
                gravity.Add(value.Y);
                gravity.Add(value.Z);
            }
            else
            {
                gravity[0] = value.X;
                gravity[1] = value.Y;
                gravity[2] = value.Z;
            }
        }
    }

    public bool IsPowerUpKeyframe() => KeyframeType is KeyframeType.Mulligan or KeyframeType.LongShot or KeyframeType.ChipShot or KeyframeType.Magnet;

    public void SetState(BallPhysics ball)
    {
        // Comes before the ball event, so that whatever the event does already sees the recorded
        // time and gravity.
        ApplyClockAndGravity();
        ballKeyframe.SetState(ball);
    }

    public void InitialiseState(BallPhysics ball)
    {
        ApplyClockAndGravity();
        ballKeyframe.InitialiseState(ball);
    }

    /// <summary>
    /// Unlike SetState, this leaves the clock and the world's gravity as they are; the same holds
    /// for Mulligan and BigHole below.
    /// </summary>
    public void Respawn(BallPhysics ball) => ballKeyframe.Respawn(ball);

    public void Mulligan(BallPhysics ball) => ballKeyframe.Mulligan(ball);

    public void BigHole(BallPhysics ball) => ballKeyframe.BigHole(ball);

    /// <summary>Same type, time, points and gravity.</summary>
    public bool SameAs(HoleKeyframe? other)
    {
        if (other is null || other.time != time || other.KeyframeType != KeyframeType) return false;
        var a = ballKeyframe.points;
        var b = other.ballKeyframe.points;
        // Checked first because the loop indexes both lists by the length of one.
        if (a.Count != b.Count) return false;
        for (var i = 0; i < a.Count; i++)
            if (!a[i].SameAs(b[i])) return false;
        // Compared through the getter, so an empty list matches one that spells out exactly the
        // default.
        return Gravity == other.Gravity;
    }

    public override string ToString() =>
        $"{KeyframeType} t={time} [{string.Join(", ", ballKeyframe.points)}]" + (gravity.Count >= 3 ? $" g={Gravity}" : "");

    private void ApplyClockAndGravity()
    {
        // Uses the double value, since the float Timestamp would bring its rounding error into the
        // clock.
        TimeController.SetHoleTime(TimestampSeconds);
        PhysicsWorld.Gravity = Gravity;
    }

    /// <summary>
    /// Seconds to whole hundredths, halves to even: 0.125 s is 12.5 and gives 12. NaN gives 0, and
    /// values beyond the int range stop at its ends instead of wrapping.
    /// </summary>
    internal static int QuantiseTime(double seconds)
    {
        var r = Math.Round(seconds * timePrecision, MidpointRounding.ToEven);
        if (double.IsNaN(r)) return 0;
        return r >= int.MaxValue ? int.MaxValue : r <= int.MinValue ? int.MinValue : (int)r;
    }
}
