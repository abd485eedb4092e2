/// <summary>Aiming and throwing through scripted pointer input on the real level.</summary>
public sealed class ThrowStateTests
{
    [Fact]
    public void Release_without_movement_drops_the_item_with_its_spin_only()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.BeginAiming();
        rig.StepFrames(10);
        var before = rig.ItemPosition;
        rig.Release();

        // The order matters as much as the calls: the body has to stop being kinematic before the
        // force and the spin, since a kinematic body ignores forces. Aiming itself adds only Grab.
        Assert.Equal(new[] { "Grab", "Drop", "SetKinematic False", "ApplyForce", "SetAngularVelocity" }, rig.Item.Calls);
        Assert.Equal(Vector3.Zero, Assert.Single(rig.Item.Forces));
        var spin = Assert.Single(rig.Item.Spins);
        // The three axes share one sign: (-0.3, -0.9, -0.2) passes, (0.3, -0.9, 0.2) does not. A
        // zero axis fails the range below.
        var sign = MathF.Sign(spin.X);
        foreach (var c in new[] { spin.X, spin.Y, spin.Z })
        {
            Assert.Equal(sign, MathF.Sign(c));
            Assert.InRange(MathF.Abs(c), 0.15f, 1f);
        }

        rig.StepSeconds(0.5f);
        var v = rig.Item.GetVelocity();
        Assert.True(v.Y < -3f, $"not falling: {v}");
        Assert.InRange(MathF.Abs(rig.ItemPosition.X - before.X), 0f, 0.01f);
        Assert.InRange(MathF.Abs(rig.ItemPosition.Z - before.Z), 0f, 0.01f);
        // The flight's requests are recorded in the same list, so a single one means the item is
        // still in the air. Describe runs the exit half up to its first yield; a null wait means
        // that yield is no WaitForSeconds.
        var (next, transition, wait) = ThrowRig.Describe(Assert.Single(rig.Requests).args);
        Assert.Equal((typeof(PhysicalObjectFlyState), typeof(SimpleTransition), (float?)null), (next, transition, wait));
    }

    /// <summary>
    /// Pixels of the last movement, then the force on X and Z: screen up becomes forward. For (120,
    /// 160) the length is 200, so both are scaled by 80 / 200 = 0.4 to (48, 64); (30, 40) is 50
    /// long and passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, 0f, 80f)]
    [InlineData(0f, 200f, 0f, 80f)]     // quicker than the limit: thrown like 80 pixels
    [InlineData(120f, 160f, 48f, 64f)]  // 200 pixels aslant: the same direction, 80 long
    [InlineData(30f, 40f, 30f, 40f)]
    public void Flick_throws_with_the_last_movement_limited_to_80_pixels(float dx, float dy, float ix, float iz)
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.BeginAiming();
        // These slower movements must leave no trace in the force: only the flick's own frame
        // counts.
        rig.Drag(new Vector2(0, 4), frames: 5);
        rig.Flick(new Vector2(dx, dy));

        Assert.Equal(new Vector3(ix, 0f, iz), Assert.Single(rig.Item.Forces));
        // The impulse is all there is to the horizontal speed at the moment of the throw.
        var po = rig.Item.Inner;
        // Read straight after the flick's frame, before any steering has had time to add to the
        // speed.
        var v = po.GetVelocity();
        Assert.Equal(ix * po.forceModifier / po.moveRb.mass, v.X, 3);
        Assert.Equal(iz * po.forceModifier / po.moveRb.mass, v.Z, 3);
    }

    public enum Pull { Left, Right, Down, Up }

    [Theory]
    [InlineData(Pull.Left)]
    [InlineData(Pull.Right)]
    [InlineData(Pull.Down)]
    [InlineData(Pull.Up)]
    public void Dragging_far_keeps_the_item_inside_its_rectangle_at_its_height(Pull pull)
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        var start = rig.ItemPosition;
        rig.BeginAiming();
        // Ten frames of 500 pixels pull the pointer far past the edge, and the three seconds after
        // them let the item catch up and come to rest there.
        var step = pull switch
        {
            Pull.Left => new Vector2(-500, 0),
            Pull.Right => new Vector2(500, 0),
            Pull.Down => new Vector2(0, -500),
            _ => new Vector2(0, 500),
        };
        rig.Drag(step, frames: 10);
        rig.StepSeconds(3f);

        // The rectangle, measured from the start: 7 to either side, 16 forward and nothing
        // backward, so a pull down leaves the item where it was.
        var expected = pull switch
        {
            Pull.Left => start with { X = start.X - 7f },
            Pull.Right => start with { X = start.X + 7f },
            Pull.Down => start,
            _ => start with { Z = start.Z + 16f },
        };
        var p = rig.ItemPosition;
        // Height must match exactly, while the position may be 0.05 off because the item only
        // approaches its edge.
        Assert.Equal(start.Y, p.Y);
        Assert.True(Vector3.Distance(expected, p) < 0.05f, $"expected {expected}, at {p}");
        // The pointer is still held, and without a release there is no throw however far it was
        // pulled.
        Assert.Empty(rig.Requests);
    }

    [Fact]
    public void Downward_flick_does_not_throw_and_the_next_gesture_takes_a_fresh_offset()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.BeginAiming();
        rig.Drag(new Vector2(2, 3), frames: 10);
        rig.Flick(new Vector2(6, -12));
        rig.StepSeconds(1f);
        // The release was ignored as a throw: no request and no force, so the same state goes on
        // and can take another gesture.
        Assert.Empty(rig.Requests);
        Assert.Empty(rig.Item.Forces);
        var left = rig.ItemPosition;

        // Far from where the last gesture ended: with the old offset the item would chase the finger.
        rig.Press(rig.Input.PointerPosition + new Vector2(150, 120));
        rig.StepSeconds(1.5f);
        Assert.True(Vector3.Distance(left, rig.ItemPosition) < 0.01f, $"moved from {left} to {rig.ItemPosition}");

        // No movement yet in this gesture: the last direction is still the downward one.
        rig.Release();
        // A still release does throw when nothing has moved before it, with zero force; here the
        // direction kept from the earlier gesture blocks it.
        Assert.Empty(rig.Requests);

        rig.Press(rig.Input.PointerPosition);
        rig.Drag(new Vector2(0, 10), frames: 3);
        rig.Flick(new Vector2(0, 30));
        // The only force of the whole test, so neither earlier release added one. 30 pixels are
        // under the limit and arrive unscaled.
        Assert.Equal(new Vector3(0, 0, 30), Assert.Single(rig.Item.Forces));
        Assert.Single(rig.Requests);
    }

    [Fact]
    public void Windlines_of_an_item_thrown_from_height_250_last_1_s_after_0_25_s_and_follow_it()
    {
        using var f = new FlightFixture(itemHeight: 250f);
        var rig = f.Rig;
        rig.BeginAiming();
        rig.Drag(new Vector2(0, 5), frames: 3);
        // Taken before the flick, because the item starts to fall once thrown.
        var at = rig.ItemPosition;
        rig.Flick(new Vector2(0, 40));

        // Matched by prefix; Single also fails if the throw made no windlines or more than one.
        var windlines = SceneManager.GetActiveScene().GetRootGameObjects()
            .Single(g => g.name.StartsWith("Windlines", StringComparison.Ordinal)).GetComponent<ParticleSystem>()!;
        Assert.True(windlines.gameObject.activeSelf);
        Assert.Equal(250f, at.Y);
        Assert.Equal(1f, windlines.duration, 5);
        Assert.Equal(0.25f, windlines.startDelay);
        // The wrapper hands out Inner's transform, so the same object is expected here although
        // the state only knows the wrapper.
        Assert.Same(rig.Item.GetTransform(), windlines.GetComponent<Follower>()!.target);
    }

    [Fact]
    public void Screen_shows_the_tip_growing_to_1_3_and_goes_with_the_state()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.BeginAiming();
        // Looked up while aiming and kept, since after the throw there is nothing left to find by
        // name and only the held reference can show that it is gone.
        var screen = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == ThrowScreen.RootName);
        var tip = screen.transform.Find(ThrowScreen.TipText)!;
        rig.StepSeconds(0.5f);
        // By half a second the growth has reached its end on all three axes.
        Assert.Equal(new Vector3(1.3f), tip.localScale);

        rig.Drag(new Vector2(0, 5), frames: 2);
        rig.Flick(new Vector2(0, 20));
        // Gives the state time to exit and take its screen along before the check.
        rig.StepFrames(3);
        Assert.False(screen.IsAlive());
        Assert.Empty(f.Level.Errors);
    }
}
