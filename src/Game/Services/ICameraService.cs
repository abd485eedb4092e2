/// <summary>Chooses and aims the virtual camera of the current phase (0 start and menu, 1 aiming, 2 flight, 3 replay).</summary>
public interface ICameraService
{
    void ActivateCamera(int index);
    void DeactivateCamera(int index);
    void Follow(Transform? target);
    void LookAt(Transform? target);
    void SetCameraRotation(Quaternion rot);
    void SetCameraPosition(Vector3 pos);
    void SetBlendingTime(int index, float time);
    void SetFieldOfView(float FOV);
    Transform GetCurrentCameraTransform();
}
