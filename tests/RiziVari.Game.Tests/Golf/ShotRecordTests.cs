/*
 * Pins how recorded hole events are stored and read back: coordinates and times as whole
 * hundredths, gravity as a list that stays empty for the default (0, -50, 0). Keyframes come
 * either from FromValues, which takes an explicit time, or from the constructor, which stamps the
 * current hole time and snaps the clock to it. World gravity and the hole clock are static, so a
 * test that depends on their values sets them before it builds a keyframe. The closing tests hand
 * ShotRecord malformed or oversized records and expect a refusal that names the cause.
 */
using System.Numerics;
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Golf;

public class ShotRecordTests : GameTest
{
    /// <summary>
    /// The first three values are exact in binary, so they land on a true half and show the tie
    /// rule; rounding away from zero would give 13 for 0.125.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)] // 12.5 -> 12
    [InlineData(0.375f, 38)] // 37.5 -> 38
    [InlineData(-0.125f, -12)] // -12.5 -> -12
    [InlineData(1.2345f, 123)]
    [InlineData(7.456f, 746)]
    [InlineData(-3f, -300)]
    public void Coordinates_are_whole_hundredths_rounded_half_to_even(float value, int stored)
    {
        var v = new KeyframeVector3(new Vector3(value, 0, 0));
        Assert.Equal(stored, v.x);
        // The float comparison is exact, so Round has to reach the same value as the stored
        // integer times 0.01f: 1.2345 becomes 123, then 1.23.
        Assert.Equal(stored * 0.01f, KeyframeVector3.Round(new Vector3(value, 0, 0)).X);
    }

    [Fact]
    public void Out_of_range_and_nan_values_saturate_instead_of_wrapping()
    {
        var v = new KeyframeVector3(new Vector3(float.NaN, 1e30f, -1e30f));
        Assert.Equal((0, int.MaxValue, int.MinValue), (v.x, v.y, v.z));
    }

    [Fact]
    [TestKind(TestKind.Regression)]
    public void The_json_form_is_pinned()
    {
        // A spawn at (1.5, 0.25, -3) at hole time 0, and a putt from there 4.237 s later.
        PhysicsWorld.Gravity = new Vector3(0, -50, 0);
        // FromValues gets null for gravity and writes an empty list. The putt below takes the
        // world's gravity instead, so its list is empty only because the default was set first.
        var spawn = HoleKeyframe.FromValues(KeyframeType.Spawn, 0, null, new KeyframeVector3(new Vector3(1.5f, 0.25f, -3)));
        TimeController.SetHoleTime(4.237);
        var putt = new HoleKeyframe(KeyframeType.Putt, new KeyframeVector3(new Vector3(1.5f, 0.25f, -3)), new KeyframeVector3(new Vector3(0, 0, 7.456f)));
        Assert.Equal(
            """{"ballKeyframe":{"points":[{"x":150,"y":25,"z":-300}],"KeyFrameType":1},"time":0,"gravity":[]}""",
            JsonFieldSerializer.Serialize(spawn));
        Assert.Equal(
            """{"ballKeyframe":{"points":[{"x":150,"y":25,"z":-300},{"x":0,"y":0,"z":746}],"KeyFrameType":2},"time":424,"gravity":[]}""",
            JsonFieldSerializer.Serialize(putt));
        // The clock was snapped to the stamp.
        Assert.Equal(4.24, TimeController.HoleTime, 9);
    }

    [Fact]
    public void A_gravity_other_than_the_default_is_written_and_read_back_exactly()
    {
        // Neither 0.1 nor 1/3 has a finite binary form, so the exact comparisons below show that
        // gravity skips the rounding to hundredths and that the JSON keeps enough digits.
        PhysicsWorld.Gravity = new Vector3(0.1f, -49.3f, 1f / 3f);
        var k = new HoleKeyframe(KeyframeType.AtRest, new KeyframeVector3(Vector3.One));
        Assert.Equal(3, k.gravity.Count);
        var back = ShotRecord.Read(ShotRecord.Write([k]))[0];
        Assert.Equal(k.gravity, back.gravity);
        Assert.Equal(new Vector3(0.1f, -49.3f, 1f / 3f), back.Gravity);
        Assert.True(k.SameAs(back));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[1]")]
    [InlineData("[1,2]")]
    public void A_gravity_list_of_fewer_than_three_numbers_reads_as_the_default(string list)
    {
        // With two dollar signs, only the doubled braces insert a value; single braces are JSON
        // text.
        var k = ShotRecord.Read($$"""[{"ballKeyframe":{"points":[],"KeyFrameType":8},"time":5,"gravity":{{list}}}]""")[0];
        Assert.Equal(new Vector3(0, -50, 0), k.Gravity);
    }

    [Fact]
    public void Setting_the_default_gravity_empties_the_list()
    {
        var k = HoleKeyframe.FromValues(KeyframeType.Stop, 0, new Vector3(0, -20, 0));
        Assert.Equal(3, k.gravity.Count);
        k.Gravity = new Vector3(0, -50, 0);
        Assert.Empty(k.gravity);
    }

    [Theory]
    [InlineData(KeyframeType.BigHole, 0)]
    [InlineData(KeyframeType.AtRest, 1)]
    [InlineData(KeyframeType.Putt, 2)]
    public void Missing_points_read_as_zero(KeyframeType type, int count)
    {
        var p = count > 0 ? new KeyframeVector3(new Vector3(1, 2, 3)) : null;
        var v = count > 1 ? new KeyframeVector3(new Vector3(4, 5, 6)) : null;
        var b = new BallKeyframe(type, p, v);
        Assert.Equal(count > 0 ? new Vector3(1, 2, 3) : Vector3.Zero, b.Point);
        Assert.Equal(count > 1 ? new Vector3(4, 5, 6) : Vector3.Zero, b.Velocity);
    }

    [Fact]
    public void Keyframes_recorded_in_one_step_carry_the_same_time_and_the_clock_reads_it()
    {
        // 0.0137 s is not a whole number of hundredths, so equal stamps and a clock matching them
        // depend on the snapping.
        Engine.Tick(0.0137);
        var a = new HoleKeyframe(KeyframeType.Putt);
        var b = new HoleKeyframe(KeyframeType.Impulse);
        Assert.Equal(a.time, b.time);
        Assert.Equal(a.time / 100.0, TimeController.HoleTime, 9);
    }

    [Theory]
    [InlineData(KeyframeType.Mulligan, true)]
    [InlineData(KeyframeType.LongShot, true)]
    [InlineData(KeyframeType.ChipShot, true)]
    [InlineData(KeyframeType.Magnet, true)]
    [InlineData(KeyframeType.BigHole, false)]
    [InlineData(KeyframeType.Putt, false)]
    public void The_four_bought_power_ups_are_power_up_keyframes(KeyframeType type, bool powerUp) =>
        Assert.Equal(powerUp, HoleKeyframe.FromValues(type, 0).IsPowerUpKeyframe());

    /// <summary>
    /// Each record breaks one rule. 1e39 is valid JSON but exceeds the float range, and four
    /// gravity numbers are refused although fewer than three are accepted.
    /// </summary>
    [Theory]
    [InlineData("""[{"ballKeyframe":{"points":[],"KeyFrameType":1},"time":-1,"gravity":[]}]""", "time -1")]
    [InlineData("""[{"ballKeyframe":{"points":[],"KeyFrameType":1},"time":999999999,"gravity":[]}]""", "time 999999999")]
    [InlineData("""[{"ballKeyframe":{"points":[{"x":1,"y":2,"z":3},{"x":1,"y":2,"z":3},{"x":1,"y":2,"z":3}],"KeyFrameType":2},"time":0,"gravity":[]}]""", "3 points")]
    [InlineData("""[{"ballKeyframe":{"points":[{"x":2000000000,"y":2,"z":3}],"KeyFrameType":1},"time":0,"gravity":[]}]""", "outside")]
    [InlineData("""[{"ballKeyframe":{"points":[],"KeyFrameType":1},"time":0,"gravity":["NaN",1,2]}]""", "gravity")]
    [InlineData("""[{"ballKeyframe":{"points":[],"KeyFrameType":1},"time":0,"gravity":[1e39,1,2]}]""", "gravity")]
    [InlineData("""[{"ballKeyframe":{"points":[],"KeyFrameType":1},"time":0,"gravity":[1,2,3,4]}]""", "gravity")]
    [InlineData("""[{"ballKeyframe":{"points":[""", "not readable")]
    public void A_bad_record_from_outside_is_refused_with_a_clear_error(string json, string message)
    {
        // Assert.Throws wants exactly this type, so Read must turn a parser failure on cut-off
        // text into a ShotRecordException.
        var e = Assert.Throws<ShotRecordException>(() => ShotRecord.Read(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_record_longer_than_any_hole_is_refused()
    {
        // One keyframe over the limit. The first ten pass on their own below, which points to the
        // length as the reason for refusal.
        var list = Enumerable.Range(0, ShotRecord.MaxKeyframes + 1).Select(i => HoleKeyframe.FromValues(KeyframeType.Magnet, i)).ToList();
        Assert.False(ShotRecord.Validate(list, out var error));
        Assert.Contains("more than", error);
        Assert.True(ShotRecord.Validate(list.Take(10).ToList(), out _));
    }
}
