
/*
 * Checks the two-dimensional noise field for its range, its smoothness, its fixed values and its
 * independence from the shared random generator.
 */
namespace RiziVari.Runtime.Tests.Maths;

public class NoiseTests
{
    [Fact]
    public void Values_lie_in_0_to_1_and_use_the_range()
    {
        // The bounds start swapped so that the samples set both of them.
        float min = 1f, max = 0f;
        // The uneven steps land at varied places inside the cells; whole-number steps would meet
        // only lattice points, where the field is 0.5.
        for (float x = -40f; x < 40f; x += 0.173f)
        {
            for (float y = -40f; y < 40f; y += 0.191f)
            {
                float n = Noise.Perlin(x, y);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        Assert.True(min < 0.2f && max > 0.8f, $"noise spans only {min}..{max}");
    }

    [Theory]
    [InlineData(3f, 0.4f, 1f, 0f)]  // across a vertical cell edge
    [InlineData(0.4f, -7f, 0f, 1f)] // across a horizontal cell edge
    [InlineData(-1f, -1f, 1f, 1f)]  // through a lattice corner on the negative side
    [InlineData(255.5f, 12.2f, 1f, 0f)] // where the permutation wraps
    [InlineData(17.31f, 4.77f, 0.6f, 0.8f)]
    public void Small_steps_give_small_changes(float x, float y, float dirX, float dirY)
    {
        // The ten steps run from five before the point to five after it, so they cross the edge
        // itself. A change of 0.005 per 0.001 allows a slope of about 5 but catches a jump between
        // cells.
        const float step = 1e-3f;
        for (int i = -5; i < 5; i++)
        {
            float a = Noise.Perlin(x + dirX * step * i, y + dirY * step * i);
            float b = Noise.Perlin(x + dirX * step * (i + 1), y + dirY * step * (i + 1));
            Assert.True(MathF.Abs(a - b) < 0.005f, $"jump of {MathF.Abs(a - b)} near ({x}, {y})");
        }
    }

    [Fact]
    [TestKind(TestKind.Regression)]
    public void Field_is_pinned_and_half_on_lattice_points()
    {
        // The sand bounce reads this field, so it must be the same on every machine.
        Assert.Equal(0.4375f, Noise.Perlin(0.5f, 0.5f));
        Assert.Equal(0.34694743f, Noise.Perlin(1.3f, -2.7f));
        Assert.Equal(0.5655818f, Noise.Perlin(12.25f, 7.75f));
        Assert.Equal(0.63376987f, Noise.Perlin(-100.1f, 33.3f));
        Assert.Equal(0.5f, Noise.Perlin(4f, -9f));
    }

    [Fact]
    public void Noise_never_draws_from_the_shared_generator()
    {
        GameRandom.InitState(7);
        int expected = GameRandom.Range(0, 1_000_000);

        GameRandom.InitState(7);
        Noise.Perlin(91.7f, -3.2f);
        // Had the noise call used up a draw, this would return the second number of the sequence
        // instead of the first.
        Assert.Equal(expected, GameRandom.Range(0, 1_000_000));
    }
}
