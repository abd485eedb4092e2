/*
 * Checks Vectors.Normalized and Vectors.Angle on ordinary vectors and on ones too short to have a
 * direction, where the answer is zero and not NaN.
 */
namespace Engine.Tests;

public sealed class VectorTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5e-5f, false)]
    [InlineData(1e-5f, false)]  // 1e-5 or less has no direction
    [InlineData(1.01e-5f, true)]
    [InlineData(3f, true)]
    public void Normalising_follows_the_1e_minus_5_rule(float length, bool hasDirection)
    {
        // (1, -2, 2) is 3 long, so v gets the wanted length with all three components in play.
        var v = Vector3.Normalize(new Vector3(1, -2, 2)) * length;
        Assert.Equal(hasDirection ? Vector3.Normalize(v) : Vector3.Zero, Vectors.Normalized(v));
        var flat = new Vector2(length, 0);
        Assert.Equal(hasDirection ? Vector2.UnitX : Vector2.Zero, Vectors.Normalized(flat));
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0, 90)]
    [InlineData(1, 0, 0, -3, 0, 0, 180)]
    [InlineData(2, 0, 0, 1, 1, 0, 45)]
    [InlineData(0, 0, 5, 0, 0, 1, 0)]
    [InlineData(0, 0, 0, 1, 0, 0, 0)]   // no direction: 0
    [InlineData(1, 0, 0, 0, 0, 0, 0)]
    public void Angle_between_vectors_is_in_degrees_and_0_for_a_zero_vector(float ax, float ay, float az, float bx, float by, float bz, float degrees)
    {
        // Lengths must cancel out: (2, 0, 0) and (1, 1, 0) give a cosine of 2 / (2 x 1.414), so 45
        // degrees.
        Assert.Equal(degrees, Vectors.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }
}
