/// <summary>Bounces the thrown item straight up: its bodies are stopped, then its own body is launched.</summary>
public class Trampoline : Behaviour, ITriggerEnterListener
{
    /// <summary>Launch speed for an item whose jump force is 1.</summary>
    public const float LaunchSpeed = 50f;

    void ITriggerEnterListener.OnTriggerEnter(Collider other)
    {
        var item = other.GetComponent<PhysicalObject>();
        if (item is null) return;
        foreach (var rb in item.GetComponentsInChildren<Rigidbody>()) rb.velocity = Vector3.Zero;
        item.moveRb.AddForce(new Vector3(0f, LaunchSpeed * item.jumpForce, 0f), ForceMode.VelocityChange);
    }
}
