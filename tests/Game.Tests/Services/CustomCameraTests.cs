/// <summary>
/// Checks a camera rig that moves to a target plus an offset, turns to a look target, and adds
/// short field-of-view punches and shakes. The constructor loads an empty scene, then a test builds
/// a rig, steps the host and reads back the transform, lens or screen projection. The rig may sit
/// on a plain camera, on the main camera under a virtual one, or on a virtual camera itself, and
/// the punch must come out right in all three.
/// </summary>
public sealed class CustomCameraTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;

    public CustomCameraTests()
    {
        host = test.Host;
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Places the object before adding the component, so the depth margins are measured from the
    /// given position.
    /// </summary>
    private static CustomCamera Rig(Vector3 at, Vector3 offset = default)
    {
        var go = new GameObject("Rig");
        go.transform.position = at;
        go.AddComponent<Camera>();
        var rig = go.AddComponent<CustomCamera>();
        rig.offset = offset;
        return rig;
    }

    /// <summary>
    /// The rig starts at depth 100, so margins of 5 and 10 allow 95 to 110: 300 is held at 110, -50
    /// at 95, and 103 passes. Two zero margins mean no limit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 300f, 300f)]
    [InlineData(0f, 0f, -50f, -50f)]
    [InlineData(5f, 10f, 300f, 110f)]
    [InlineData(5f, 10f, -50f, 95f)]
    [InlineData(5f, 10f, 103f, 103f)]
    public void Depth_stays_within_the_margins_of_the_start_depth(float behind, float ahead, float targetZ, float expectedZ)
    {
        var rig = Rig(new Vector3(0, 0, 100));
        rig.clampZ_relative = new Vector2(behind, ahead);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(3, 4, targetZ);
        rig.Follow(target);
        host.Step();

        Assert.Equal(new Vector3(3, 4, expectedZ), rig.transform.position);
    }

    [Fact]
    public void Locked_height_stays_while_following_a_falling_target_and_the_rig_faces_it()
    {
        var rig = Rig(new Vector3(0, 20, 0), offset: new Vector3(0, 5, -10));
        rig.lock_Y = true;
        var target = new GameObject("Item").transform;
        rig.Follow(target);
        rig.LookAt(target);

        for (var y = 100f; y > 0f; y -= 25f)
        {
            target.position = new Vector3(y / 10, y, 2);
            host.Step();
            // Height stays at the starting 20, so the offset's 5 has no effect, while depth is 2 -
            // 10 = -8.
            Assert.Equal(new Vector3(y / 10, 20, -8), rig.transform.position);
            var towards = Vector3.Normalize(target.position - rig.transform.position);
            Assert.True(Vector3.Dot(towards, rig.transform.forward) > 0.9999f);
        }
    }

    [Fact]
    public void Without_targets_the_rig_stays_put()
    {
        var rig = Rig(new Vector3(1, 2, 3));
        rig.transform.rotation = Rotations.Euler(new Vector3(10, 20, 0));
        var rotation = rig.transform.rotation;
        host.StepFrames(3);

        Assert.Equal(new Vector3(1, 2, 3), rig.transform.position);
        Assert.Equal(rotation, rig.transform.rotation);
    }

    [Fact]
    public void Fall_impact_punches_the_field_of_view_to_70_and_back_to_60()
    {
        var rig = Rig(Vector3.Zero);
        host.Step();
        var cam = rig.GetComponent<Camera>()!;
        cam.fieldOfView = 60f;

        rig.PhysicalObjectFallImpact();
        var peak = 0f;
        // The punch rises and falls within these frames, so the highest value is kept. A frame may
        // miss the exact top, hence a range that starts just below 70.
        for (var i = 0; i < 15; i++)
        {
            host.Step();
            peak = MathF.Max(peak, cam.fieldOfView);
        }

        Assert.InRange(peak, 69.5f, 70f);
        Assert.Equal(60f, cam.fieldOfView);
    }

    [Fact]
    public void On_the_main_camera_under_a_virtual_camera_the_punch_shows_over_the_live_lens()
    {
        var rig = Rig(Vector3.Zero);
        rig.tag = "MainCamera";
        var cam = rig.GetComponent<Camera>()!;
        var live = new GameObject("CM").AddComponent<VirtualCamera>();
        live.Lens.FieldOfView = 65f;
        host.Step();
        // The virtual camera's 65 has reached the main camera, so the punch should top out at 75
        // and settle on 65.
        Assert.Equal(65f, cam.fieldOfView);

        rig.PhysicalObjectFallImpact();
        var peak = 0f;
        for (var i = 0; i < 15; i++)
        {
            host.Step();
            peak = MathF.Max(peak, cam.fieldOfView);
        }

        Assert.InRange(peak, 74.5f, 75f);
        Assert.Equal(65f, cam.fieldOfView);
    }

    [Fact]
    public void On_a_virtual_camera_the_punch_widens_its_own_lens_and_leaves_it_as_it_was_even_when_punched_again()
    {
        var go = new GameObject("CM Flight");
        // The object has no Camera, so the virtual camera's lens is what the punch has to widen.
        var lens = go.AddComponent<VirtualCamera>();
        lens.Lens.FieldOfView = 65f;
        var rig = go.AddComponent<CustomCamera>();
        host.Step();

        rig.PhysicalObjectFallImpact();
        host.StepFrames(3);
        var first = lens.Lens.FieldOfView;
        Assert.InRange(first, 70f, 75f);
        // Again while the first is widened: it must not climb on it, nor settle on the widened view.
        rig.PhysicalObjectFallImpact();
        var peak = 0f;
        for (var i = 0; i < 15; i++)
        {
            host.Step();
            peak = MathF.Max(peak, lens.Lens.FieldOfView);
        }

        // The first punch had already reached at least 70, so a second one stacked on it would
        // peak at 80 or more.
        Assert.InRange(peak, 74.5f, 75f);
        Assert.Equal(65f, lens.Lens.FieldOfView);
    }

    [Fact]
    public void A_shake_moves_the_view_for_its_time_and_then_lets_it_be()
    {
        var rig = Rig(new Vector3(0, 10, -10));
        rig.gameObject.tag = "MainCamera";
        // Aims the rig at the origin, so that a movement of the view shows in that point's pixel
        // position.
        rig.transform.rotation = Rotations.LookRotation(new Vector3(0, -10, 10), Vector3.UnitY);
        host.Step();
        var cam = rig.GetComponent<Camera>()!;
        var still = cam.WorldToScreenPoint(Vector3.Zero);

        rig.Shake(0.2f, 0.5f);
        var moved = 0f;
        for (var i = 0; i < 6; i++)
        {
            host.Step();
            moved = MathF.Max(moved, Vector3.Distance(still, cam.WorldToScreenPoint(Vector3.Zero)));
        }
        // Lets the shake run out; the view must then be back exactly, with no drift left behind.
        host.StepFrames(12);

        Assert.True(moved > 1f, $"the view moved {moved} pixels at most");
        Assert.Equal(still, cam.WorldToScreenPoint(Vector3.Zero));
    }
}
