/*
 * Checks the registered game content as built: the item list and icons, the item templates, the
 * avatar, the effects and the score text. The constructor starts a headless runtime and registers
 * the content, after which tests instantiate templates by path and step the host to let behaviour
 * run. The last tests start hosts of their own, to check that game content brings the items along
 * and how long a painted icon is kept.
 */
using Haldmoor;

public sealed class ItemContentTests : IDisposable
{
    private readonly TestHost test;
    private readonly HeadlessHost host;

    public ItemContentTests()
    {
        // Each step lasts 0.02 s, so the frame counts below convert at 50 frames to the second.
        test = new TestHost(new RuntimeOptions { ResourceDirectory = Path.Combine(AppContext.BaseDirectory, "Resources") }, delta: 0.02f);
        host = test.Host;
        GameResources.Configure(host.Runtime.Resources);
        // Registration has to come before a test calls Make, which finds templates by their path.
        ItemContent.Register(host.Runtime.Resources);
    }

    public void Dispose() => test.Dispose();

    public static TheoryData<string> Items => new(ItemContent.ItemPaths);

    private static GameObject Make(string path) => EngineObject.Instantiate(Resources.Load<Template>(path));

    [Fact]
    public void The_item_list_loads_with_ten_items_unlocking_one_level_apart_and_every_path_resolves()
    {
        var config = Resources.Load<PhysicalObjectsConfig>(ItemContent.PhysicalObjectsConfigPath);

        Assert.Equal(10, config.physicalObjectsData.Length);
        // The comparison is in order, so the list itself must run from level 1 to level 10;
        // reordering entries fails here even if the levels stay unique.
        Assert.Equal(Enumerable.Range(1, 10), config.physicalObjectsData.Select(d => d.unlockLevel));
        Assert.Equal(ItemContent.ItemPaths, config.physicalObjectsData.Select(d => d.resPath));
        Assert.Equal("Items/Donut", config.physicalObjectsData[0].resPath);
        Assert.Equal("Items/ElectricTransformer", config.physicalObjectsData[1].resPath);
        foreach (var data in config.physicalObjectsData)
        {
            Assert.NotNull(Resources.Load<Template>(data.resPath));
            var icon = Resources.Load<Sprite>(data.itemIconResPath);
            Assert.True(icon.width >= 64 && icon.height == icon.width, $"{data.itemIconResPath} is {icon.width} x {icon.height}");
            // Something is drawn, and the corners stay clear so the icon sits on any panel.
            var alpha = Enumerable.Range(0, icon.width * icon.height).Select(i => icon.Pixels[i * 4 + 3]).ToArray();
            // At least an eighth of the picture must be nearly opaque: for a 64 x 64 icon, more
            // than 512 of its 4096 pixels need an alpha above 200.
            Assert.True(alpha.Count(a => a > 200) > icon.width * icon.height / 8, $"{data.itemIconResPath} is nearly empty");
            Assert.Equal(0, alpha[0]);
        }
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Each_item_is_held_tagged_and_recorded_with_its_parts_ready_to_burst(string path)
    {
        var root = Make(path);
        var po = root.GetComponent<PhysicalObject>();

        Assert.NotNull(po);
        Assert.Equal(GameTags.PhysicalObject, root.tag);
        Assert.Same(root.GetComponent<Rigidbody>(), po.moveRb);
        Assert.True(po.moveRb.isKinematic, "held until the throw");
        var collider = root.GetComponent<Collider>();
        Assert.NotNull(collider);
        Assert.True(collider.isTrigger, "solid only once thrown");
        Assert.NotNull(root.GetComponent<TrackableTransform>());
        Assert.Equal(po.groundCheckRaycastLength, po.GroundCheckRaycastLength);

        foreach (var joint in root.GetComponentsInChildren<Joint>(includeInactive: true))
        {
            var part = joint.GetComponent<Rigidbody>()!;
            Assert.Same(po.moveRb, joint.connectedBody);
            // An infinite break force means a joint that no pull can break.
            Assert.True(float.IsFinite(joint.breakForce), $"{joint.name} of {path} can never burst off");
            Assert.NotNull(joint.GetComponent<TrackableTransform>());
            Assert.NotEqual(GameTags.PhysicalObject, joint.tag); // props fetch the item from tagged colliders
            // Checked inside the loop, so the flag is required only of items that have jointed
            // parts.
            Assert.True(po.setAllJointsRbsKinematicOnStart);
            Assert.True(part.isKinematic);
            Assert.All(joint.gameObject.GetComponents<Collider>(), c => Assert.True(c.isTrigger));
        }
    }

    [Fact]
    public void Several_items_burst_into_parts_and_several_leave_a_trail()
    {
        var parts = ItemContent.ItemPaths.Count(p => Make(p).GetComponentsInChildren<Joint>().Length > 0);
        var trails = ItemContent.ItemPaths.Count(p => Make(p).GetComponent<TrailRenderer>() is not null);
        Assert.InRange(parts, 5, 10);
        Assert.InRange(trails, 3, 10);
        Assert.NotNull(Make("Items/Donut").GetComponent<TrailRenderer>());
        Assert.True(Make("Items/ElectricTransformer").GetComponentsInChildren<Joint>().Length >= 3);
    }

    [Fact]
    public void A_plain_stop_without_burst_keeps_the_parts_on()
    {
        var tv = Make("Items/TV");
        var po = tv.GetComponent<PhysicalObject>()!;
        // One step lets the item's start-up code run before it is freed; otherwise that code could
        // run after the release and hold the parts again.
        host.Step();
        po.SetKinematic(false);
        host.StepFrames(5);

        po.Destroy(false);
        host.StepFrames(10);

        var joints = tv.GetComponentsInChildren<Joint>();
        // A broken or removed joint would lower this count, and the next check catches a part that
        // kept its joint but left the item's hierarchy.
        Assert.Equal(2, joints.Length);
        Assert.All(joints, j => Assert.Same(tv.transform, j.transform.parent));
    }

    [Fact]
    public void The_avatar_stands_on_its_pivot()
    {
        var avatar = Make(ItemContent.PlayerPath);

        Assert.Same(Player.instance, avatar.GetComponent<Player>());
        var renderers = avatar.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 5, "body, head and arms at least");
        // The lowest and highest points are taken over all the meshes together. The avatar is not
        // moved after it is made, so a low point near 0 means its feet are at the pivot.
        var low = renderers.Min(r => r.bounds.min.Y);
        var high = renderers.Max(r => r.bounds.max.Y);
        Assert.InRange(low, -0.01f, 0.05f);
        Assert.InRange(high, 1.6f, 2.2f);
    }

    [Theory]
    [InlineData(ItemContent.BuildVfxPath, false)]
    [InlineData(ItemContent.WindlinesVfxPath, true)]
    [InlineData(ItemContent.WaterMuzzleVfxPath, false)]
    public void Effects_play_from_their_root_when_activated(string path, bool follows)
    {
        var fx = Make(path);
        var ps = fx.GetComponent<ParticleSystem>();

        Assert.NotNull(ps);
        Assert.Equal(follows, fx.GetComponent<Follower>() is not null);
        // What the effects service does: off, set the duration and delay, on again.
        fx.SetActive(false);
        // Both values are set while the object is off, so the play that starts on activation uses
        // them.
        ps.duration = 0.5f;
        ps.startDelay = 0.1f;
        fx.SetActive(true);
        Assert.True(ps.isPlaying);
        // Ten frames are 0.2 s, past the 0.1 s start delay, so particles must already exist.
        host.StepFrames(10);
        Assert.True(ps.particleCount > 0, $"{path} shows nothing");
        // That makes 3.2 s in all, against 0.6 s of delay and duration, which leaves time for the
        // last particles to die.
        host.StepFrames(150);
        Assert.False(ps.isPlaying, $"{path} never ends");
    }

    [Fact]
    public void Score_text_follows_its_target_rises_and_goes_away()
    {
        var text = Make(ItemContent.ScoresTextPath);
        Assert.NotNull(text.GetComponent<TextMesh>());
        var follower = text.GetComponent<Follower>()!;
        var target = new GameObject("Target").transform;
        target.position = new Vector3(4, 10, 2);
        follower.target = target;
        host.StepFrames(10);

        var p = text.transform.position;
        Assert.Equal(4f, p.X);
        Assert.True(p.Y > 10f, "it rises over its target");
        // Moving only the target's X separates the two motions: the text must take over the new X
        // within one step, while its height is its own rise.
        target.position = new Vector3(-3, 10, 2);
        host.Step();
        Assert.Equal(-3f, text.transform.position.X);

        // The text must remove itself within these 2 s; nothing in the test destroys it.
        host.StepFrames(100);
        Assert.False(text.IsAlive());
    }

    [Fact]
    public void Under_a_camera_looking_down_a_score_text_rises_up_the_picture_not_towards_the_lens()
    {
        var eye = new GameObject("Eye").AddComponent<Camera>();
        eye.tag = "MainCamera";
        eye.transform.position = new Vector3(0, 20, 0);
        // The camera looks straight down with world Z as the top of its picture, so rising up the
        // picture means a growing Z at a constant height of 15.
        eye.transform.rotation = Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var text = Make(ItemContent.ScoresTextPath);
        text.transform.position = new Vector3(0, 15, 0);
        host.StepFrames(30);

        var p = text.transform.position;
        Assert.Equal(15f, p.Y, 3);
        Assert.True(p.Z > 0.5f, $"it rose up the picture: {p}");
    }

    [Fact]
    public void Game_content_installs_the_items_too()
    {
        // This host gets no separate item registration, and the assets are loaded through its own
        // runtime, so they can only come from what the host installs.
        using var other = new GameTestHost(new RuntimeOptions(), withDataDirectory: false, load: false);
        Assert.NotNull(other.Runtime.Resources.Load<Template>(ItemContent.PlayerPath));
        Assert.NotNull(other.Runtime.Resources.Load<Sprite>(ItemContent.IconPaths[9]));
    }

    [Fact]
    public void An_icon_is_painted_once_per_run_even_after_unused_assets_are_released()
    {
        using var first = new GameTestHost(new RuntimeOptions(), withDataDirectory: false, load: false);
        // Nothing but the run holds the first one, as after an attempt.
        var painted = LoadIcon(first.Runtime);
        // The test holds only a weak reference here. If the run did not keep the sprite itself,
        // the release and the forced collection could drop it, and the next load would paint
        // another.
        first.Runtime.Resources.UnloadUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var again = first.Runtime.Resources.Load<Sprite>(ItemContent.IconPaths[0]);
        Assert.True(painted.TryGetTarget(out var icon), "the painted icon was dropped");
        Assert.Same(icon, again);

        // A new run paints its own: a sprite's texture belongs to its run's window.
        using var second = new GameTestHost(new RuntimeOptions(), withDataDirectory: false, load: false);
        Assert.NotSame(icon, second.Runtime.Resources.Load<Sprite>(ItemContent.IconPaths[0]));
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the sprite lingers in the caller's frame,
    /// which could keep it alive through the collection and let the test pass for the wrong reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<Sprite> LoadIcon(Runtime runtime) => new(runtime.Resources.Load<Sprite>(ItemContent.IconPaths[0]));
}
