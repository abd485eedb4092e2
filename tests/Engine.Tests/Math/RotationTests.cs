namespace Engine.Tests;

public sealed class RotationTests
{
    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    [Theory]
    // Euler x, y, z; a direction; where it ends up (left-handed: +x right, +y up, +z forward)
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]   // yaw turns forward to the right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]  // pitch turns forward down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]   // roll turns right up
    [InlineData(90, 0, 90, 1, 0, 0, 0, 0, 1)]  // z before x
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)] // x before y
    [InlineData(0, 90, 90, 1, 0, 0, 0, 1, 0)]  // z before y
    public void Euler_angles_turn_about_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        Approx.Equal(V(ex, ey, ez), Vector3.Transform(V(vx, vy, vz), Rotations.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 0)]
    [InlineData(89, 359, 1)]
    [InlineData(271, 180, 179)]
    public void Euler_angles_in_canonical_range_come_back_unchanged(float x, float y, float z)
    {
        Approx.Equal(V(x, y, z), Rotations.ToEuler(Rotations.Euler(x, y, z)), 2e-3f);
    }

    [Theory]
    // any input; the same rotation read back in [0, 360)
    [InlineData(-30, 400, -10, 330, 40, 350)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(90, 30, 20, 90, 10, 0)]   // straight down: the turn about z folds into y
    [InlineData(-90, 0, 45, 270, 45, 0)]  // straight up: it folds the other way
    public void Euler_angles_read_back_in_0_to_360_as_the_same_rotation(float x, float y, float z, float ex, float ey, float ez)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);

        Approx.Equal(V(ex, ey, ez), back, 2e-2f);
        Approx.SameRotation(q, Rotations.Euler(back), 0.05f);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 1, 0, 1, 0)]   // up is bent to be square to forward
    [InlineData(-2, -3, 4, 0, 1, 0)]
    [InlineData(0, 0, 1, 1, 1, 0)]
    [InlineData(0, 1, 0, 0, 1, 0)]   // forward along up still gives a rotation
    [InlineData(0, -5, 0, 0, 1, 0)]
    public void Look_rotation_points_z_along_forward_and_y_as_near_up_as_it_can(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = V(fx, fy, fz);
        var up = V(ux, uy, uz);

        var q = Rotations.LookRotation(forward, up);

        Assert.Equal(1f, q.Length(), 4);
        Approx.Equal(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q));
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        var best = Vectors.Normalized(Vectors.ProjectOnPlane(up, forward));
        if (best != Vector3.Zero) Approx.Equal(best, newUp);
    }

    [Fact]
    public void Look_rotation_of_zero_forward_is_the_identity()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(V(1e-7f, 0, 0)));
    }

    [Fact]
    public void Lerp_takes_the_shorter_way_clamps_and_normalises()
    {
        var quarter = Rotations.Euler(0, 90, 0);
        var sameButNegated = Quaternion.Negate(quarter);

        Approx.SameRotation(Rotations.Euler(0, 45, 0), Rotations.Lerp(Quaternion.Identity, sameButNegated, 0.5f));
        Approx.SameRotation(Rotations.Euler(0, 45, 0), Rotations.Lerp(Quaternion.Identity, quarter, 0.5f));
        Assert.Equal(1f, Rotations.Lerp(Quaternion.Identity, quarter, 0.3f).Length(), 5);
        Approx.SameRotation(quarter, Rotations.Lerp(Quaternion.Identity, quarter, 2f));
        Approx.SameRotation(Quaternion.Identity, Rotations.Lerp(Quaternion.Identity, quarter, -1f));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, sameButNegated), 3);
    }
}
