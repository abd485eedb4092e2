/// <summary>The on-screen stick, and beside it the keyboard and a gamepad while the stick is untouched.</summary>
public sealed class SteeringTests
{
    /// <summary>
    /// Keys held, then the expected X and Z of the move. Two keys for one direction count once (S
    /// with Down gives -1, not -2), opposite keys cancel out, and a diagonal has length 1: 0.7071
    /// on each axis.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyCases => new()
    {
        { new[] { Key.D }, 1f, 0f },
        { new[] { Key.Left }, -1f, 0f },
        { new[] { Key.W }, 0f, 1f },
        { new[] { Key.S, Key.Down }, 0f, -1f },
        { new[] { Key.Right, Key.Up }, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) }, // no further than the stick reaches
        { new[] { Key.A, Key.D }, 0f, 0f },
        { new[] { Key.Space }, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void Arrow_keys_and_WASD_steer_like_the_stick(Key[] keys, float x, float z)
    {
        using var f = new FlightFixture();
        f.Rig.ThrowWith(new Vector2(0, 20));
        foreach (var key in keys) f.Rig.Input.PressKey(key);
        f.Rig.StepFrames(2);

        // The newest move is the one made with the keys down; those before the key press are zero.
        var move = f.Rig.Item.Moves[^1];
        Assert.Equal(x, move.X, 5);
        Assert.Equal(0f, move.Y);
        Assert.Equal(z, move.Z, 5);
    }

    [Fact]
    public void Gamepad_left_stick_steers_with_its_own_axes()
    {
        using var f = new FlightFixture();
        // Set before the throw, so the flight finds the gamepad already deflected. A partial
        // deflection stays partial: 0.5 and -0.25 arrive as X and Z without being stretched to
        // length 1.
        f.Rig.Input.SetGamepad(true).SetStick(new Vector2(0.5f, -0.25f));
        f.Rig.ThrowWith(new Vector2(0, 20));
        f.Rig.StepFrames(2);

        Assert.Equal(new Vector3(0.5f, 0f, -0.25f), f.Rig.Item.Moves[^1]);
    }

    [Fact]
    public void Held_stick_wins_over_the_keys_and_a_key_drives_the_item_as_far_as_the_stick()
    {
        // Each run builds its own level, so both drifts start from the same state and differ only
        // in what steers.
        float DriftWith(Action<ThrowRig> steer)
        {
            using var f = new FlightFixture();
            var rig = f.Rig;
            // A flick of one pixel straight up gives no sideways impulse, so the whole X drift
            // comes from steering.
            rig.ThrowWith(new Vector2(0, 1));
            var x = rig.ItemBodyPosition.X;
            steer(rig);
            rig.StepSeconds(1f);
            // The item must still be flying after the second, or the drift would measure a landing
            // instead.
            Assert.False(rig.Landed);
            // Full right in both runs. In the stick run this also shows that the held left arrow
            // takes nothing away.
            Assert.Equal(new Vector3(1f, 0f, 0f), rig.Item.Moves[^1]);
            return rig.ItemBodyPosition.X - x;
        }

        var byStick = DriftWith(rig =>
        {
            // Pressed in the middle of the ring and pulled far right, while the left arrow is held too.
            var stick = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == FlightScreen.RootName).GetComponentInChildren<Joystick>()!;
            var (lo, hi) = stick.rectTransform.GetScreenRect();
            var centre = (lo + hi) / 2f;
            // The arrow goes down together with the press, and one frame passes before the pull,
            // so the stick has its press point first. The 1000 pixels are far more than a full
            // deflection needs.
            rig.Input.PressKey(Key.Left);
            rig.Input.PressAt(centre);
            rig.StepFrames(1);
            rig.Input.DragTo(centre + new Vector2(1000, 0));
        });
        var byKey = DriftWith(rig => rig.Input.PressKey(Key.D));

        Assert.True(byKey > 3f, $"the key moved the item {byKey}");
        // The stick run has one frame more, with the finger resting at the centre; that frame
        // counts in its drift and must add nothing for the two to agree.
        Assert.Equal(byStick, byKey, 3);
    }

    [Fact]
    public void Released_stick_and_no_keys_give_no_steering()
    {
        using var f = new FlightFixture();
        f.Rig.ThrowWith(new Vector2(0, 20));
        f.Rig.StepFrames(5);
        // Checks each move of the flight, not just the newest, and for exact zero.
        Assert.All(f.Rig.Item.Moves, m => Assert.Equal(Vector3.Zero, m));
    }
}
