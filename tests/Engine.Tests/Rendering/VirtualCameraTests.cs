/*
 * Checks how the camera brain picks one live virtual camera and gives its pose to the main camera,
 * at once or over a blend. Each test makes a PresentationHost and a main camera, adds virtual
 * cameras through Virtual and steps the host, since the choice and the pose take effect in a step.
 * Blend times and the field of view offset are set on CameraBrain.Current, so the host has to be
 * made first. A step lasts 1/16 of a second, which lets the tests count frames and expect exact
 * positions.
 */
namespace Engine.Tests;

public class VirtualCameraTests
{
    /// <summary>
    /// The object is active while the component is added and is switched off only at the end, so a
    /// camera made with active: false has been active for a moment. The order of activation
    /// matters, because it settles ties in priority.
    /// </summary>
    private static VirtualCamera Virtual(string name, Vector3 at, int priority, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.Priority = priority;
        go.SetActive(active);
        return v;
    }

    [Fact]
    public void Highest_priority_is_live_then_the_one_activated_last()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        // Without blend time a change of live camera is a cut, so a single step puts the main
        // camera at its new place.
        CameraBrain.Current.DefaultBlendTime = 0f;
        var low = Virtual("Low", new Vector3(1, 0, 0), 5);
        var a = Virtual("A", new Vector3(2, 0, 0), 10);
        var b = Virtual("B", new Vector3(3, 0, 0), 10, active: false);
        host.Step();
        Assert.Same(a, CameraBrain.Current.LiveCamera);
        Assert.Equal(a.transform.position, cam.transform.position);

        // B ties with A at priority 10 and is activated later, so it wins. Low, at 5, gets its
        // turn only when both are off.
        b.gameObject.SetActive(true);
        host.Step();
        Assert.Same(b, CameraBrain.Current.LiveCamera);

        // Re-activating A makes it the most recent of the two equals.
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        host.Step();
        Assert.Same(a, CameraBrain.Current.LiveCamera);

        a.gameObject.SetActive(false);
        b.gameObject.SetActive(false);
        host.Step();
        Assert.Same(low, CameraBrain.Current.LiveCamera);
        Assert.Equal(new Vector3(1, 0, 0), cam.transform.position);
    }

    [Theory]
    [InlineData("A", "B", 1.5f)]
    [InlineData("B", "A", 0.5f)]
    [InlineData("A", "C", 2f)]  // not listed: the default
    [InlineData("C", "A", 0.25f)] // any camera into A
    public void Blends_take_the_configured_time(string from, string to, float seconds)
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var brain = CameraBrain.Current;
        brain.DefaultBlendTime = 2f;
        // B to A matches two entries, the named pair with 0.5 and any camera into A with 0.25. The
        // test cases expect the named pair to win.
        brain.CustomBlends.Add("A", "B", 1.5f).Add("B", "A", 0.5f).Add(CameraBlend.AnyCamera, "A", 0.25f);
        var first = Virtual(from, new Vector3(0, 0, 0), 10);
        host.Step();
        // It has the same priority as the first but is activated later, so the next step makes it
        // live. That step begins the blend at weight 0, which is why the main camera is still at X
        // = 0.
        var second = Virtual(to, new Vector3(16, 0, 0), 10);
        host.Step();
        Assert.True(brain.IsBlending);
        Assert.Equal(0f, cam.transform.position.X, 4);

        // At 1/16 s a frame, 1.5 s makes 24 frames and 0.25 s makes 4. The blend must still be
        // running one frame before the end and be over on the last.
        var frames = (int)MathF.Round(seconds / PresentationHost.Dt);
        host.Step(frames - 1);
        Assert.True(brain.IsBlending, "the blend ended early");
        // The range leaves out both the start and the target. In the longest case, 31 of 32
        // frames, the easing gives about 0.997 * 16 = 15.95, which still fits.
        Assert.InRange(cam.transform.position.X, 0.01f, 15.99f);
        host.Step();
        Assert.False(brain.IsBlending);
        Assert.Equal(second.transform.position, cam.transform.position);
        Assert.NotSame(first, brain.LiveCamera);
    }

    [Fact]
    public void Blend_is_eased_in_and_out()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        CameraBrain.Current.DefaultBlendTime = 1f;
        Virtual("A", Vector3.Zero, 10);
        host.Step();
        Virtual("B", new Vector3(100, 0, 0), 10);
        // The first step only switches to B at weight 0; the other four make up the 0.25 s.
        host.Step(1 + 4); // a quarter of the way in time
        // Smoothstep is 3t^2 - 2t^3: t = 0.25 gives 0.1875 - 0.03125 = 0.15625, and t = 0.5, four
        // frames later, gives 0.75 - 0.25 = 0.5.
        Assert.Equal(15.625f, cam.transform.position.X, 2); // smoothstep(0.25) = 0.15625
        host.Step(4);
        Assert.Equal(50f, cam.transform.position.X, 2);
    }

    [Fact]
    public void Follow_and_look_at_targets_and_their_absence()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var target = new GameObject("Target");
        target.transform.position = new Vector3(10, 0, 10);
        var v = Virtual("V", Vector3.Zero, 10);
        v.Follow = target.transform;
        v.LookAt = target.transform;
        v.FollowOffset = new Vector3(0, 10, -10);
        v.Lens.FieldOfView = 40f;
        // The target at (10, 0, 10) plus the offset (0, 10, -10) gives (10, 10, 0). Seen from
        // there the target lies along (0, -10, 10), which normalises to the forward expected
        // below.
        host.Step();
        Assert.Equal(new Vector3(10, 10, 0), cam.transform.position);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, -1, 1)), cam.transform.forward) < 1e-4f);
        Assert.Equal(40f, cam.fieldOfView);

        // Without targets it stays where it is and keeps looking where it looked.
        var rotation = v.transform.rotation;
        v.Follow = null;
        v.LookAt = null;
        // Moved far off to show that the old target is no longer read.
        target.transform.position = new Vector3(-50, 0, 0);
        host.Step();
        Assert.Equal(new Vector3(10, 10, 0), cam.transform.position);
        Assert.Equal(rotation, cam.transform.rotation);
    }

    /// <summary>Moves the pose up by a set height and widens the lens, counting the frames it ran and how many of them continued.</summary>
    private sealed class Lift : VirtualCameraExtension
    {
        public float height = 2f;
        public int runs;
        public int continued;

        /// <summary>
        /// The pose comes in by reference, so the additions go straight into what the main camera
        /// takes. They do not pile up, because each frame's pose starts again from the transform
        /// and the lens: after two frames the height is 2, not 4.
        /// </summary>
        protected internal override void PostPipeline(VirtualCamera camera, ref CameraPose pose, float deltaTime, bool continuedFromLastFrame)
        {
            runs++;
            if (continuedFromLastFrame) continued++;
            pose.Position += new Vector3(0, height, 0);
            pose.FieldOfView += 5f;
        }
    }

    [Fact]
    public void Extensions_correct_the_pose_the_main_camera_takes_and_leave_the_transform_as_set()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        CameraBrain.Current.DefaultBlendTime = 0f;
        var v = Virtual("A", new Vector3(1, 0, 0), 10);
        v.Lens.FieldOfView = 40f;
        var lift = v.gameObject.AddComponent<Lift>();
        host.Step();
        host.Step();

        Assert.Equal(new Vector3(1, 2, 0), cam.transform.position);
        Assert.Equal(45f, cam.fieldOfView, 3);
        Assert.Equal(new Vector3(1, 0, 0), v.transform.position);
        // Two steps make two runs, and only the second continues from a frame before it.
        Assert.Equal((2, 1), (lift.runs, lift.continued));

        // A camera that is not live is not corrected; shown again, it starts afresh.
        var b = Virtual("B", new Vector3(5, 0, 0), 10);
        // B ties with A and is newer, so the extension on A does not run in this step. When A
        // returns it runs for the third time, but not as continued, hence (3, 1).
        host.Step();
        Assert.Equal(new Vector3(5, 0, 0), cam.transform.position);
        b.gameObject.SetActive(false);
        host.Step();
        Assert.Equal((3, 1), (lift.runs, lift.continued));

        // A disabled extension is passed over while its camera stays live, so the plain position
        // and the lens's 40 come back.
        lift.enabled = false;
        host.Step();
        Assert.Equal(new Vector3(1, 0, 0), cam.transform.position);
        Assert.Equal(40f, cam.fieldOfView, 3);
    }

    [Fact]
    public void The_field_of_view_offset_adds_to_the_live_lens_until_the_scene_unloads()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var v = Virtual("A", Vector3.Zero, 10);
        v.Lens.FieldOfView = 55f;
        CameraBrain.Current.FieldOfViewOffset = 10f;
        host.Step();
        Assert.Equal(65f, cam.fieldOfView, 3);
        // No step follows the load, so the load itself has to clear the offset.
        host.Runtime.Scenes.LoadNow(0);
        Assert.Equal(0f, CameraBrain.Current.FieldOfViewOffset);
    }
}
