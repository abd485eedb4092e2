using Haldmoor;

/// <summary>Hides parts of the item (a lid, a label) when it bursts, in the flight and again in the replay.</summary>
public class DeactivateObjectsOnDestroyPhysicalObjectExtension : Trackable
{
    public PhysicalObject? physicalObject;
    public GameObject[] objectsToDeactivate = [];
    public float recordTime;
    public float deactivationTime;
    /// <summary>The item did burst: only then does a playback hide the parts.</summary>
    public bool burst;
    public bool deactivatedOnPlayback;

    protected override void Start()
    {
        physicalObject = GetComponent<PhysicalObject>();
        if (physicalObject is not null) physicalObject.onDestroy += OnPhysicalObjectDestroy;
    }

    protected override void OnDestroy()
    {
        if (physicalObject is not null) physicalObject.onDestroy -= OnPhysicalObjectDestroy;
    }

    private void OnPhysicalObjectDestroy()
    {
        deactivationTime = Time.time;
        burst = true;
        Apply();
    }

    private void Apply() => SetActive(false);

    private void SetActive(bool active)
    {
        foreach (var go in objectsToDeactivate)
            if (go.IsAlive()) go.SetActive(active);
    }

    /// <summary>Going idle gives back the live look: the parts hidden once the item burst.</summary>
    public override void SetToIDLE()
    {
        deactivatedOnPlayback = false;
        SetActive(!burst);
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback() => SetActive(true);

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (!burst || time < deactivationTime - recordTime || deactivatedOnPlayback) return;
        deactivatedOnPlayback = true;
        Apply();
    }

    public override void Seek(float time) { }
}
