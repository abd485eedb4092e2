using Haldmoor;

/// <summary>
/// The electric transformer: sparks on it while it is whole, an electric explosion where it bursts (the
/// explosion left in the world, not on the item); in the replay the same at the moment of the landing.
/// </summary>
public class ElectricTransformerPhysicalObjectExtension : Trackable
{
    public PhysicalObject? physicalObject;
    public GameObject? electricExplosion;
    public GameObject[] electricVFX = [];
    public float recordTime;
    public float destroyTime;
    public bool replacedOnPlayback;

    protected override void Start()
    {
        physicalObject = GetComponent<PhysicalObject>();
        if (physicalObject is not null) physicalObject.onDestroy += OnPhysicalObjectDestroy;
    }

    // Left subscribed, the burst of a gone item would reach a dead component.
    protected override void OnDestroy()
    {
        if (physicalObject is not null) physicalObject.onDestroy -= OnPhysicalObjectDestroy;
    }

    private void OnPhysicalObjectDestroy()
    {
        destroyTime = Time.time;
        Burst();
    }

    private void Burst()
    {
        SetSparks(false);
        if (!electricExplosion.IsAlive()) return;
        electricExplosion!.transform.SetParent(null, worldPositionStays: true);
        electricExplosion.SetActive(true);
    }

    private void SetSparks(bool on)
    {
        foreach (var go in electricVFX)
            if (go.IsAlive()) go.SetActive(on);
    }

    public override void SetToIDLE() => replacedOnPlayback = false;

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback()
    {
        SetSparks(true);
        if (!electricExplosion.IsAlive()) return;
        electricExplosion!.transform.SetParent(null, worldPositionStays: true);
        electricExplosion.SetActive(false);
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (time < destroyTime - recordTime || replacedOnPlayback) return;
        replacedOnPlayback = true;
        Burst();
    }

    public override void Seek(float time) { }
}
