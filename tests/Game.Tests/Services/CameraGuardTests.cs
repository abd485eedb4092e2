/// <summary>The guard on a virtual camera: walls between the eye and the subject, a spot inside a wall, letting go of the subject, framing.</summary>
public sealed class CameraGuardTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    private readonly Camera main;
    private readonly VirtualCamera cam;
    private readonly CameraGuard guard;
    private readonly Transform subject;

    /// <summary>
    /// The scene is loaded before any object is made, so that they all belong to it. Subject and
    /// offset put the wanted eye at (0, 5, -10), the value the tests compare with.
    /// </summary>
    public CameraGuardTests()
    {
        host = test.Host;
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);
        main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        subject = new GameObject("Item").transform;
        subject.position = new Vector3(0f, 5f, 0f);
        var go = new GameObject("CM");
        cam = go.AddComponent<VirtualCamera>();
        cam.FollowOffset = new Vector3(0f, 0f, -10f);
        cam.Follow = subject;
        cam.LookAt = subject;
        guard = go.AddComponent<CameraGuard>();
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// A moving wall gets a body without gravity, so it stays in place and differs from a fixed
    /// wall only by having that body.
    /// </summary>
    private static GameObject Wall(Vector3 centre, Vector3 size, bool trigger = false, bool moving = false)
    {
        var go = new GameObject("Wall") { layer = GameLayers.Building };
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        go.GetComponent<BoxCollider>()!.isTrigger = trigger;
        if (moving) go.AddComponent<Rigidbody>().useGravity = false;
        return go;
    }

    /// <summary>
    /// Read from the main camera, because the guard shifts the pose that camera takes and leaves
    /// the virtual camera's transform alone.
    /// </summary>
    private Vector3 Eye => main.transform.position;

    /// <summary>
    /// Two conditions: nothing the guard counts as solid lies between eye and subject, and the view
    /// points at the subject to within about 2.6 degrees (cosine 0.999).
    /// </summary>
    private bool SeesSubject()
    {
        var to = subject.position - Eye;
        return !Physics.Raycast(Eye, to, out _, to.Length(), Physics.AllLayers, CameraGuard.IsSolid)
               && Vector3.Dot(Vector3.Normalize(to), main.transform.forward) > 0.999f;
    }

    [Fact]
    public void A_wall_between_brings_the_eye_in_front_of_it_and_its_removal_eases_the_eye_back_out()
    {
        host.StepFrames(2);
        Assert.Equal(new Vector3(0f, 5f, -10f), Eye);

        var wall = Wall(new Vector3(0f, 5f, -6f), new Vector3(20f, 20f, 1f));
        host.Step();
        // The wall spans z from -6.5 to -5.5, so the eye must be past -5.5 by the guard's radius,
        // after a single step. Coming in is immediate; only going back out is eased.
        Assert.True(Eye.Z > -5.5f + guard.radius - 0.01f && Eye.Z < 0f, $"eye at {Eye}");
        Assert.True(SeesSubject());
        // Nine tenths of the radius, so that a sphere just touching the wall does not count as
        // inside it.
        Assert.False(Physics.CheckSphere(Eye, guard.radius * 0.9f, Physics.AllLayers, CameraGuard.IsSolid));

        EngineObject.Destroy(wall);
        host.Step();
        var before = Eye.Z;
        var largestStep = 0f;
        for (var i = 0; i < 180; i++)
        {
            host.Step();
            // Outward is towards negative z, so this is the distance drawn back in one frame. A
            // jump straight back would be over 4 units and break the 0.3 limit, while the lower
            // bound proves that the eye moved.
            largestStep = MathF.Max(largestStep, before - Eye.Z);
            before = Eye.Z;
        }
        Assert.InRange(largestStep, 0.01f, 0.3f);
        Assert.Equal(-10f, Eye.Z, 1);
        // The transform keeps the wanted spot all along; only the pose the main camera takes was moved.
        Assert.Equal(new Vector3(0f, 5f, -10f), cam.transform.position);
    }

    /// <summary>
    /// Each case sets one of the two flags on a wall across the line of sight, and the eye must
    /// stay at its wanted spot.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Triggers_and_moving_bodies_are_no_walls(bool trigger, bool moving)
    {
        Wall(new Vector3(0f, 5f, -6f), new Vector3(4f, 4f, 1f), trigger, moving);
        host.StepFrames(2);
        Assert.Equal(new Vector3(0f, 5f, -10f), Eye);
    }

    [Fact]
    public void A_subject_against_a_wall_that_holds_the_wanted_spot_is_seen_from_another_side()
    {
        // The item hugs a facade and the camera's spot lies inside the building.
        Wall(new Vector3(0f, 5f, -10.8f), new Vector3(40f, 60f, 20f));
        // The block reaches from z -20.8 to -0.8, so it holds the wanted spot at -10 and leaves
        // the subject only 0.8 in front of it. Sliding straight in would press the eye against the
        // item, so the guard has to find another direction.
        host.StepFrames(60);

        Assert.False(Physics.CheckSphere(Eye, guard.radius * 0.9f, Physics.AllLayers, CameraGuard.IsSolid), $"eye at {Eye}");
        Assert.True(SeesSubject(), $"eye at {Eye}");
        // At least half the wanted distance of 10 must remain, and the side chosen has to be from
        // above.
        Assert.True(Vector3.Distance(Eye, subject.position) > 5f, $"eye at {Eye}, {Vector3.Distance(Eye, subject.position)} from the item");
        Assert.True(Eye.Y > subject.position.Y + 3f, $"eye at {Eye}: not above");
    }

    [Fact]
    public void Let_go_the_camera_holding_focus_keeps_facing_the_spot_and_draws_back()
    {
        guard.holdFocus = true;
        guard.releasePullBack = 1.5f;
        host.StepFrames(2);
        cam.Follow = null;
        cam.LookAt = null;
        // Vector3 is a value, so this copy stays put when the subject moves and is destroyed.
        var spot = subject.position;
        subject.position += new Vector3(0f, -30f, 0f); // the item's object falls on; its spot stays
        EngineObject.Destroy(subject.gameObject);
        host.StepFrames(120);

        // The wanted distance of 10 times the pull-back of 1.5, compared after rounding to whole
        // units.
        Assert.Equal(15f, Vector3.Distance(Eye, spot), 0);
        Assert.True(Vector3.Dot(Vector3.Normalize(spot - Eye), main.transform.forward) > 0.999f);
    }

    [Fact]
    public void A_framed_spot_fills_its_share_and_a_push_in_narrows_the_lens_over_its_seconds()
    {
        // With nothing to follow or look at, the pose set by hand below is the one that counts.
        cam.Follow = null;
        cam.LookAt = null;
        guard.frameRadius = 3f;
        var spot = new Vector3(0f, 0f, 0f);
        cam.transform.SetPositionAndRotation(new Vector3(0f, 50f, 0f), Rotations.LookRotation(-Vector3.UnitY, Vector3.UnitY));
        // The shares are those at the start and end of the push-in; with zero seconds the framing
        // applies at once.
        guard.Frame(spot, 0.3f, 0.3f, 0f);
        host.StepFrames(2);
        // On a screen taller than wide the width is the shorter side, so the half height is scaled
        // by the aspect; on a wide screen the factor is 1.
        var portrait = MathF.Min((float)Screen.width / Screen.height, 1f);
        // Half the view's shorter side at the spot's distance is the radius over the share.
        var halfHeight = 50f * MathF.Tan(main.fieldOfView * MathF.PI / 360f) * portrait;
        Assert.Equal(3f / 0.3f, halfHeight, 1);

        // The camera stays 50 away, so only the lens can change the share: the half extent shrinks
        // from 3 / 0.3 = 10 to 3 / 0.6 = 5.
        guard.Frame(spot, 0.3f, 0.6f, 2f);
        host.Step();
        var start = main.fieldOfView;
        host.StepFrames(60);
        var middle = main.fieldOfView;
        host.StepFrames(70);
        // The middle sample shows a gradual narrowing; a lens that jumped to its final value would
        // have middle and end equal.
        Assert.True(start > middle && middle > main.fieldOfView, $"{start} {middle} {main.fieldOfView}");
        Assert.Equal(3f / 0.6f, 50f * MathF.Tan(main.fieldOfView * MathF.PI / 360f) * portrait, 1);
    }
}
