/// <summary>
/// Lets an item's welded parts fly free when the item bursts. A weld gives on its own only when the
/// landing pulls hard enough on it, which a low or soft landing may not; so once a burst has detached
/// the parts, their welds go at the end of that frame. Should the frame run another physics step
/// first (a slow frame), the welds are told to give after that step. A plain stop (no burst) leaves
/// the parts attached and their welds in place.
/// </summary>
public class BurstWelds : Behaviour
{
    private PhysicalObject? item;
    private Joint[] joints = [];
    private bool destroyed;

    protected override void Start()
    {
        item = GetComponent<PhysicalObject>();
        joints = GetComponentsInChildren<Joint>(includeInactive: true);
        if (item is not null) item.onDestroy += OnItemDestroyed;
    }

    protected override void OnDestroy()
    {
        if (item is not null) item.onDestroy -= OnItemDestroyed;
    }

    private void OnItemDestroyed() => destroyed = true;

    protected override void FixedUpdate() => LetGo();

    protected override void LateUpdate() => LetGo();

    private void LetGo()
    {
        if (!destroyed) return;
        destroyed = false;
        foreach (var joint in joints)
        {
            if (!joint.IsAlive() || joint.transform.parent is not null) continue;
            joint.breakForce = 0f;
            Destroy(joint);
        }
    }
}
