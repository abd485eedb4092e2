/// <summary>
/// Switches the scene's phase cameras by index and aims the one activated last. Activations stack:
/// the camera before stays on, and the authored priorities (never falling from 0 to 3) make the
/// newest one live, so the brain blends into it.
/// </summary>
public class CameraService : Behaviour, ICameraService
{
    private Dictionary<int, VirtualCamera> cameras = new();
    private CameraBlendSettings settings = null!;
    private int currentIndex;

    [Inject]
    public void Construct(VirtualCamera[] cameras, CameraBlendSettings settings)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        ArgumentNullException.ThrowIfNull(settings);
        this.cameras = new Dictionary<int, VirtualCamera>(cameras.Length);
        for (var i = 0; i < cameras.Length; i++) this.cameras[i] = cameras[i];
        this.settings = settings;
        // The brain blends with the same list, so blend times set here take effect.
        CameraBrain.Current.CustomBlends = settings;
    }

    public void ActivateCamera(int index)
    {
        Camera(index).gameObject.SetActive(true);
        currentIndex = index;
    }

    public void DeactivateCamera(int index) => Camera(index).gameObject.SetActive(false);

    public void Follow(Transform? target) => Current.Follow = target;

    public void LookAt(Transform? target) => Current.LookAt = target;

    public void SetCameraRotation(Quaternion rot) => Current.transform.rotation = rot;

    public void SetCameraPosition(Vector3 pos) => Current.transform.position = pos;

    public void SetBlendingTime(int index, float time)
    {
        var blends = settings.customBlends;
        if ((uint)index >= (uint)blends.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the camera blend list has {blends.Count} entries");
        blends[index].time = time;
    }

    public void SetFieldOfView(float FOV) => Current.Lens.FieldOfView = FOV;

    public Transform GetCurrentCameraTransform() => Current.transform;

    private VirtualCamera Current => Camera(currentIndex);

    private VirtualCamera Camera(int index) =>
        cameras.TryGetValue(index, out var cam)
            ? cam
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"the camera service has {cameras.Count} cameras");
}
