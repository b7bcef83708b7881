/*
 * Checks the hole clock's setting and scaling, its inverse frame times, and the hundredths stamped
 * on keyframes.
 */
using RiziVari.Game.Golf;
using RiziVari.Game.Golf.Recording;
using RiziVari.Game.Tests.Core;

namespace RiziVari.Game.Tests.Golf;

public class HoleClockTests : GameTest
{
    [Fact]
    public void The_clock_reads_what_it_was_set_to_and_runs_on_scaled_time()
    {
        TimeController.SetHoleTime(2.5);
        Assert.Equal(2.5, TimeController.HoleTime, 9);
        Time.TimeScale = 3;
        // Ten frames of 1/30 s at scale 3 add one second to 2.5.
        for (var i = 0; i < 10; i++) Engine.Tick(1.0 / 30);
        Assert.Equal(3.5, TimeController.HoleTime, 6);
    }

    [Fact]
    public void Inverses_of_a_zero_frame_are_one()
    {
        Engine.Tick(0);
        // A zero frame has no inverse, so 1 stands in; the fixed step of 0.01 s still gives 100.
        Assert.Equal(1f, TimeController.InverseDeltaTime);
        Assert.Equal(1f, TimeController.InverseUnscaledDeltaTime);
        Assert.Equal(100f, TimeController.InverseFixedDeltaTime, 3);
    }

    [Fact]
    public void Hundredths_survive_ten_hours_of_hole_time()
    {
        // As a float, ten hours are kept to about 4 ms only; the stamp would drift.
        TimeController.SetHoleTime(36000.01);
        Engine.Tick(0.01);
        var k = new HoleKeyframe(KeyframeType.Stop);
        // 36000.01 plus 0.01 is 36000.02 s, or 3600002 hundredths.
        Assert.Equal(3600002, k.time);
    }
}
