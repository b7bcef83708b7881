
/*
 * Checks the shared, statically held generator: its seeding, its saved state and the ranges it
 * maps draws into. Each draw advances that one state, so a result depends on the seed and on every
 * draw made since. Tests therefore seed first and then draw in a fixed order. The raw generator
 * and the bit-to-float mapping are also called directly, where exact outputs can be worked out.
 */
namespace RiziVari.Runtime.Tests.Maths;

public class GameRandomTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts from seed 1 unless it
    /// seeds again.
    /// </summary>
    public GameRandomTests() => GameRandom.InitState(1);

    [Fact]
    [TestKind(TestKind.Regression)]
    public void Seed_12345_gives_the_pinned_sequence()
    {
        // Courses and bot turns must come out the same on every machine and in every build.
        GameRandom.InitState(12345);
        // The floats continue the same stream after these twenty integers, so adding, removing or
        // reordering a draw changes the values pinned after it.
        int[] ints = Enumerable.Range(0, 20).Select(_ => GameRandom.Range(0, 100)).ToArray();
        float[] values = Enumerable.Range(0, 8).Select(_ => GameRandom.Value).ToArray();

        Assert.Equal([53, 58, 47, 94, 29, 11, 33, 80, 66, 56, 65, 34, 70, 52, 43, 30, 89, 7, 0, 72], ints);
        Assert.Equal([0.08359552f, 0.75917846f, 0.8474214f, 0.32235298f, 0.5782415f, 0.4404696f, 0.48648068f, 0.5661508f],
            values);
    }

    [Fact]
    public void Generator_follows_the_published_algorithm()
    {
        // Outputs of xoshiro128** from the state {1, 2, 3, 4}, worked by hand from its definition.
        var rng = new Xoshiro128StarStar(1, 2, 3, 4);
        // The second state word is 2: times 5 is 10, rotated left by 7 is 1280, and times 9 is
        // 11520. That word then becomes 0, which explains the next output.
        Assert.Equal(11520u, rng.NextUInt());
        Assert.Equal(0u, rng.NextUInt());
        Assert.Equal(5927040u, rng.NextUInt());
    }

    [Fact]
    public void Reseeding_restarts_the_sequence_and_seeds_differ()
    {
        GameRandom.InitState(99);
        int[] first = Draws(50);
        GameRandom.InitState(99);
        int[] second = Draws(50);
        GameRandom.InitState(100);
        int[] other = Draws(50);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Saved_state_replays_the_same_draws()
    {
        GameRandom.InitState(5);
        // One draw before saving puts the state in mid-sequence, so restoring it must do more than
        // reseed.
        GameRandom.Range(0, 10);
        RandomState saved = GameRandom.State;
        int[] expected = Draws(20);

        GameRandom.State = saved;
        Assert.Equal(expected, Draws(20));
    }

    /// <summary>
    /// Xoshiro only shifts, rotates and xors its state, so all zeros would stay zeros and yield 0
    /// forever. The refusal must also leave the old state in place.
    /// </summary>
    [Fact]
    public void All_zero_state_is_refused_and_the_generator_is_kept()
    {
        GameRandom.InitState(5);
        RandomState before = GameRandom.State;

        Assert.Throws<ArgumentException>(() => GameRandom.State = default);
        Assert.Equal(before, GameRandom.State);
    }

    [Fact]
    public void Equal_ends_give_that_value_without_drawing()
    {
        GameRandom.InitState(8);
        RandomState before = GameRandom.State;

        Assert.Equal(3, GameRandom.Range(3, 3));
        Assert.Equal(before, GameRandom.State);
    }

    [Theory]
    [InlineData(0, 10, 0, 9)]
    [InlineData(-5, 5, -5, 4)]
    [InlineData(7, 8, 7, 7)]
    [InlineData(5, 2, 3, 5)] // reversed ends mirror: b+1..a
    [InlineData(0, -3, -2, 0)]
    public void Integer_range_covers_exactly_its_values(int a, int b, int lowest, int highest)
    {
        GameRandom.InitState(42);
        var seen = new HashSet<int>();
        // With at most ten possible values, 2000 draws show each of them, so the sorted set must
        // equal the whole range with no gap or extra.
        for (int i = 0; i < 2000; i++)
            seen.Add(GameRandom.Range(a, b));

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Fact]
    public void Widest_ranges_do_not_overflow()
    {
        GameRandom.InitState(3);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(GameRandom.Range(0, int.MaxValue), 0, int.MaxValue - 1);
            // This span is 2^32 - 1, which does not fit in an int.
            Assert.InRange(GameRandom.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            Assert.InRange(GameRandom.Range(int.MaxValue, int.MinValue), int.MinValue + 1, int.MaxValue);
        }
    }

    [Fact]
    public void Large_integer_ranges_are_unbiased()
    {
        // With a span of 3 * 2^30 a plain modulo would put half of all draws in the first third.
        GameRandom.InitState(11);
        const int low = int.MinValue;
        // The 3L makes the product a long, since 3 * 2^30 overflows an int; the sum is 2^30, which
        // fits again.
        const int high = (int)(low + 3L * (1 << 30));
        int inFirstThird = 0;
        const int draws = 30000;
        for (int i = 0; i < draws; i++)
        {
            if (GameRandom.Range(low, high) < low + (1 << 30))
                inFirstThird++;
        }

        // A fair share is one third, and over 30000 draws chance moves it by only about 0.003,
        // well inside this window.
        Assert.InRange(inFirstThird / (double)draws, 0.31, 0.36);
    }

    [Fact]
    public void Float_draws_stay_within_both_ends()
    {
        GameRandom.InitState(21);
        for (int i = 0; i < 5000; i++)
        {
            Assert.InRange(GameRandom.Value, 0f, 1f);
            Assert.InRange(GameRandom.Range(0.7f, 0.8f), 0.7f, 0.8f);
            Assert.InRange(GameRandom.Range(2f, -2f), -2f, 2f);
        }
    }

    [Theory]
    [InlineData(0.7f, 0.8f)]
    [InlineData(-3.3f, 1e7f)]
    [InlineData(5f, -5f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    public void Float_range_reaches_both_ends(float a, float b)
    {
        // The lowest and highest raw outputs map to exactly 0 and 1, and those to exactly a and b.
        Assert.Equal(0f, Xoshiro128StarStar.UnitFromBits(0));
        Assert.Equal(1f, Xoshiro128StarStar.UnitFromBits(uint.MaxValue));
        Assert.Equal(a, GameRandom.MapRange(a, b, 0f));
        Assert.Equal(b, GameRandom.MapRange(a, b, 1f));
        // For the widest pair b - a is 6.8e38, beyond the float range, so a plain a + (b - a) * t
        // would not stay finite.
        Assert.True(float.IsFinite(GameRandom.MapRange(a, b, 0.5f)));
    }

    /// <summary>
    /// ToArray makes the draws happen during the call; a lazy sequence would draw later, after the
    /// caller had reseeded.
    /// </summary>
    private static int[] Draws(int count) => Enumerable.Range(0, count).Select(_ => GameRandom.Range(0, 1000)).ToArray();
}
