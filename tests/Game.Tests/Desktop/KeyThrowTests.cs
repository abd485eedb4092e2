/// <summary>The throw by keys or pad: the same drag as the mouse's, aimed with the arrows and let go with Enter or A.</summary>
public sealed class KeyThrowTests
{
    /// <summary>
    /// False runs a theory with the keyboard, true with the pad, so both devices must pass the same
    /// assertions.
    /// </summary>
    public static TheoryData<bool> Devices => new() { false, true };

    /// <summary>
    /// Changes one button's state and steps no frame. The caller decides when the game sees the
    /// change, so two buttons can change within the same frame or one can stay down while another
    /// is pressed.
    /// </summary>
    private static void Hold(GameTestHost rig, bool pad, Key key, GamepadButton button, bool down)
    {
        // The keyboard branch returns early and so leaves the pad unplugged.
        if (!pad) { if (down) rig.Input.PressKey(key); else rig.Input.ReleaseKey(key); return; }
        rig.Input.SetGamepad(true);
        if (down) rig.Input.PressPad(button); else rig.Input.ReleasePad(button);
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_arrows_slide_the_item_and_the_release_throws_it_forward_leaning_the_way_held(bool pad)
    {
        using var rig = GameTestHost.AtMenu();
        // Enter or A is down for exactly one frame here, on the menu's tip, which starts the
        // hand-over to the throw.
        Hold(rig, pad, Key.Enter, GamepadButton.South, true);
        rig.Host.Step();
        Hold(rig, pad, Key.Enter, GamepadButton.South, false);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the throw state");
        var item = PhysicalObject.instance.GetTransform();
        var start = item.position;

        // The direction stays down from here until after the release. The slide needs many frames
        // of holding, and the half unit asked for below tells a real slide from a small drift.
        Hold(rig, pad, Key.Right, GamepadButton.DPadRight, true);
        rig.Host.StepFrames(40);
        Assert.True(item.position.X > start.X + 0.5f, $"the item did not slide right: {start} to {item.position}");
        Assert.IsType<PhysicalObjectThrowState>(rig.State);

        Hold(rig, pad, Key.Enter, GamepadButton.South, true); // let go with Right still held
        // The game gets one frame with both the direction and the button down. Letting the
        // direction go before this step would take away the sideways lean that the last assertion
        // looks for.
        rig.Host.Step();
        Hold(rig, pad, Key.Enter, GamepadButton.South, false);
        Hold(rig, pad, Key.Right, GamepadButton.DPadRight, false);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectFlyState, 10, "the flight");
        rig.Host.StepFrames(10);
        var velocity = PhysicalObject.instance.GetVelocity();
        // Z is the way forward and X the way right. A throw that ignored the held direction would
        // still pass the Z half, so the X half is what checks the lean.
        Assert.True(velocity.Z > 1f && velocity.X > 0.1f, $"not thrown forward and to the right: {velocity}");
    }

    [Theory]
    [InlineData(540, 960, Key.Up)]
    [InlineData(540, 960, Key.Left)]
    [InlineData(1280, 720, Key.Up)]
    [InlineData(1280, 720, Key.Right)]
    [InlineData(1920, 1080, Key.Up)]
    public void A_held_arrow_keeps_the_aimed_item_in_the_window_and_the_tip_hides_neither_the_avatar_nor_the_item(int width, int height, Key key)
    {
        using var rig = GameTestHost.AtMenu();
        // The window size is set while the menu is still up, with a few frames after it, so the
        // throw begins in a window that already has this size.
        var world = RenderWorld.Of(rig.Host.Runtime);
        (world.ScreenWidth, world.ScreenHeight) = (width, height);
        rig.Host.StepFrames(5);
        rig.StartThrowWithKeys();
        var item = PhysicalObject.instance.GetTransform();
        var start = item.position;
        rig.Input.PressKey(key);
        // 240 frames is six times the hold that slides the item in the test above, long enough for
        // an item without a limit to run out of the window.
        rig.Host.StepFrames(240);

        // Without this check an item that ignored the key would pass the window check below by
        // standing still.
        Assert.True(Vector3.Distance(start, item.position) > 0.5f, "the item did not move");
        // Z is the depth in front of the camera. It must be positive, because a point behind the
        // camera can also project to X and Y values inside the window.
        var centre = Camera.main!.WorldToScreenPoint(item.position);
        Assert.True(centre.Z > 0f && centre.X > 0f && centre.X < width && centre.Y > 0f && centre.Y < height,
            $"the item's centre left the {width} x {height} window: {centre}");

        var tip = RectTransform.Of(GameTestHost.Root(ThrowScreen.RootName)!.transform.Find(ThrowScreen.TipText)!.gameObject).GetScreenRect();
        Assert.True(tip.min.X >= 0f && tip.min.Y >= 0f && tip.max.X <= width && tip.max.Y <= height, $"the tip {tip} leaves the window");
        foreach (var (what, thing) in new[] { ("avatar", Player.instance.GetTransform()), ("item", item) })
        {
            var box = KeepClearOf.ScreenBox(Camera.main!, thing);
            Assert.NotNull(box);
            var (lo, hi) = box!.Value;
            // Two rectangles overlap only if they overlap on both axes. The comparisons are
            // strict, so touching edges do not count: a tip spanning X 100 to 300 beside a box
            // spanning 300 to 400 is clear, since 300 < 300 is false.
            var covers = tip.min.X < hi.X && lo.X < tip.max.X && tip.min.Y < hi.Y && lo.Y < tip.max.Y;
            Assert.False(covers, $"the tip {tip} covers the {what} {lo}..{hi} at {width} x {height}");
        }
        rig.Input.ReleaseKey(key);
    }

    [Fact]
    public void A_second_Enter_during_the_hand_over_is_not_a_release_and_the_next_one_throws()
    {
        using var rig = GameTestHost.AtMenu();
        rig.Key(Key.Enter);
        rig.Key(Key.Enter); // the throw state is not listening yet
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the throw state");
        // These frames give a press wrongly kept from the hand-over time to throw, which would
        // show as a changed state in the next assertion.
        rig.Host.StepFrames(30);
        Assert.IsType<PhysicalObjectThrowState>(rig.State);

        rig.Key(Key.Enter);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectFlyState, 10, "the flight");
    }

    [Fact]
    public void The_mouse_still_aims_and_throws_and_Enter_does_not_cut_into_its_drag()
    {
        using var rig = GameTestHost.AtMenu();
        // The centre is read before the press, since the menu's screen is gone once the throw
        // state is reached. It stays the origin of the drag below.
        var zone = MenuRig.Centre(GameTestHost.Root(MenuRig.ScreenName)!.transform.Find(MenuScreen.InteractiveZone)!);
        // The pointer is not released until the end of the test, so the press that leaves the menu
        // is the same one that drags and throws.
        rig.Input.PressAt(zone);
        rig.Host.StepUntil(() => rig.State is PhysicalObjectThrowState, 60, "the throw state");
        rig.Host.StepFrames(5);
        rig.Key(Key.Enter);
        Assert.IsType<PhysicalObjectThrowState>(rig.State);
        // The pointer goes 30, 60, 90 and then 120 pixels from the start along Y, one frame each,
        // so the game sees a moving drag and not a single jump.
        for (var i = 1; i <= 4; i++)
        {
            rig.Input.DragTo(zone + new Vector2(0f, 30f * i));
            rig.Host.Step();
        }
        rig.Input.Release();
        rig.Host.StepUntil(() => rig.State is PhysicalObjectFlyState, 10, "the flight");
    }
}
