/// <summary>
/// Puts a stain flat on the ground under the item when the item bursts, and leaves it there: the item's
/// own object tumbles on after the burst, and a stain turned with it would stand on edge.
/// </summary>
public class LayOnGround : Behaviour
{
    private const int GroundMask = (1 << GameLayers.Ground) | GameLayers.BuildingMask;
    private const float Lift = 0.03f;
    private const float Reach = 20f;

    private PhysicalObject? item;

    protected override void Start()
    {
        item = GetComponentInParent<PhysicalObject>();
        if (item is not null) item.onDestroy += Lay;
    }

    protected override void OnDestroy()
    {
        if (item is not null) item.onDestroy -= Lay;
    }

    private void Lay()
    {
        var from = transform.position + Vector3.UnitY;
        var at = Physics.Raycast(from, -Vector3.UnitY, out var hit, Reach, GroundMask) ? hit.point : transform.position;
        transform.SetParent(null, worldPositionStays: true);
        transform.SetPositionAndRotation(at + new Vector3(0f, Lift, 0f), Quaternion.Identity);
    }
}
