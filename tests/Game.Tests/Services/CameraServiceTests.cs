/// <summary>The camera service over four scene cameras: 0 active as authored, 1 to 3 off until their phase.</summary>
public sealed class CameraServiceTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly HeadlessHost host;
    /// <summary>
    /// Its transform shows how far the view has got from one virtual camera to the next.
    /// </summary>
    private readonly Camera main;
    private readonly VirtualCamera[] cams = new VirtualCamera[4];
    /// <summary>
    /// Entries are addressed by position: 0 is CM 0 to CM 1, and 1 is CM 1 to CM 2. The names must
    /// match the objects made in Make, or the pair has no entry.
    /// </summary>
    private readonly CameraBlendSettings settings = new CameraBlendSettings().Add("CM 0", "CM 1", 2f).Add("CM 1", "CM 2", 2f);
    private CameraService service = null!;

    public CameraServiceTests()
    {
        host = test.Host;
        host.Runtime.Scenes.Register(0, _ => { });
        host.Runtime.Scenes.LoadNow(0);
        var mainObject = new GameObject("Main Camera") { tag = "MainCamera" };
        main = mainObject.AddComponent<Camera>();
        // A pair with no entry, such as CM 2 to CM 3, then cuts instead of blending.
        CameraBrain.Current.DefaultBlendTime = 0f;
    }

    public void Dispose() => test.Dispose();

    /// <summary>
    /// Builds four cameras and the service, then runs one frame so camera 0 is live before a test
    /// starts. With no priorities every camera gets 10; otherwise pass one per camera, as fewer
    /// than four would run past the end of the array.
    /// </summary>
    private CameraService Make(params int[] priorities)
    {
        for (var i = 0; i < cams.Length; i++)
        {
            var go = new GameObject($"CM {i}");
            go.transform.position = new Vector3(i * 10, 0, 0);
            cams[i] = go.AddComponent<VirtualCamera>();
            cams[i].Priority = priorities.Length > 0 ? priorities[i] : 10;
            go.SetActive(i == 0);
        }
        service = new GameObject("Camera Service").AddComponent<CameraService>();
        // Called by hand in place of the container, before the first frame runs.
        service.Construct(cams, settings);
        host.Step();
        return service;
    }

    [Fact]
    public void Activating_two_after_one_leaves_both_active_and_aims_two()
    {
        Make();
        var target = new GameObject("Item").transform;
        target.position = new Vector3(0, 50, 0);

        // Through the contract, as the states call it.
        ICameraService cameras = service;
        cameras.ActivateCamera(index: 1);
        cameras.ActivateCamera(index: 2);
        service.Follow(target);
        service.LookAt(target);
        service.SetFieldOfView(40f);

        Assert.True(cams[1].gameObject.activeSelf);
        Assert.True(cams[2].gameObject.activeSelf);
        Assert.Same(target, cams[2].Follow);
        Assert.Same(target, cams[2].LookAt);
        // Targets and lens went to the camera activated last. Camera 1 keeps no target and a field
        // of view of 60, although it is still active.
        Assert.Null(cams[1].Follow);
        Assert.Null(cams[1].LookAt);
        Assert.Equal(40f, cams[2].Lens.FieldOfView);
        Assert.Equal(60f, cams[1].Lens.FieldOfView);
        Assert.Same(cams[2].transform, service.GetCurrentCameraTransform());

        // Camera 1 is no longer the current one, so switching it off must not change which
        // transform the service returns.
        cameras.DeactivateCamera(index: 1);
        Assert.False(cams[1].gameObject.activeSelf);
        Assert.Same(cams[2].transform, service.GetCurrentCameraTransform());
    }

    [Fact]
    public void Position_and_rotation_go_to_the_current_camera_only()
    {
        Make();
        service.ActivateCamera(3);
        var rot = Rotations.Euler(new Vector3(30, 45, 0));
        service.SetCameraPosition(new Vector3(1, 2, 3));
        service.SetCameraRotation(rot);

        Assert.Equal(new Vector3(1, 2, 3), cams[3].transform.position);
        Assert.True(Quaternion.Dot(rot, cams[3].transform.rotation) > 0.9999f);
        Assert.Equal(new Vector3(0, 0, 0), cams[0].transform.position);
    }

    [Fact]
    public void Clearing_the_targets_leaves_the_flight_camera_where_it_was_looking_where_it_looked()
    {
        Make();
        var item = new GameObject("Item").transform;
        item.position = new Vector3(5, 100, 5);
        service.ActivateCamera(2);
        service.Follow(item);
        service.LookAt(item);
        host.Step();
        var position = cams[2].transform.position;
        var rotation = cams[2].transform.rotation;
        // Proves the camera did follow, from (20, 0, 0) to the item plus the offset. Without this
        // the later checks would also pass for a camera that never moved.
        Assert.Equal(item.position + cams[2].FollowOffset, position);

        service.Follow(null);
        service.LookAt(null);
        item.position = new Vector3(-40, 3, 70);
        host.StepFrames(3);

        Assert.Equal(position, cams[2].transform.position);
        Assert.Equal(rotation, cams[2].transform.rotation);
    }

    /// <summary>
    /// The rows cover equal, rising and stepped priorities. In the last, cameras 1 and 3 tie with
    /// the one before them, so the newest activation must win a tie.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 10, 10)]
    [InlineData(10, 11, 12, 13)]
    [InlineData(5, 5, 20, 20)]
    public void Live_camera_is_the_one_activated_last_when_priorities_do_not_fall(int p0, int p1, int p2, int p3)
    {
        Make(p0, p1, p2, p3);
        Assert.Same(cams[0], CameraBrain.Current.LiveCamera);
        for (var i = 1; i < 4; i++)
        {
            service.ActivateCamera(i);
            host.Step();
            Assert.Same(cams[i], CameraBrain.Current.LiveCamera);
        }
    }

    [Fact]
    public void Blending_time_changes_its_own_entry_and_the_brain_blends_by_it()
    {
        Make();
        service.SetBlendingTime(1, 0f);

        Assert.Equal(2f, settings.customBlends[0].time);
        Assert.Equal(0f, settings.customBlends[1].time);

        // 0 to 1 still blends over two seconds: after one frame the main camera is on its way.
        service.ActivateCamera(1);
        host.Step();
        Assert.True(CameraBrain.Current.IsBlending);
        Assert.NotEqual(cams[1].transform.position, main.transform.position);

        // 1 to 2 now cuts.
        host.StepFrames(150);
        service.ActivateCamera(2);
        host.Step();
        Assert.False(CameraBrain.Current.IsBlending);
        Assert.Equal(cams[2].transform.position, main.transform.position);
    }

    [Fact]
    public void Indices_without_a_camera_or_blend_are_refused_with_a_clear_error()
    {
        Make();
        Assert.Throws<ArgumentOutOfRangeException>(() => service.ActivateCamera(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => service.DeactivateCamera(-1));
        // Two entries exist, so 1 is the highest blend index, while cameras go up to 3. The
        // refused calls also leave camera 0 current.
        Assert.Throws<ArgumentOutOfRangeException>(() => service.SetBlendingTime(2, 1f));
        Assert.Same(cams[0].transform, service.GetCurrentCameraTransform());
    }
}
