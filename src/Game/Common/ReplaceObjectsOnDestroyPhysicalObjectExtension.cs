using Haldmoor;

/// <summary>Swaps the item's whole look for its broken one when it bursts, in the flight and again in the replay.</summary>
public class ReplaceObjectsOnDestroyPhysicalObjectExtension : Trackable
{
    public PhysicalObject? physicalObject;
    public SkinnedMeshRenderer? replaceFrom;
    public MeshRenderer[] replaceTo = [];
    public float recordTime;
    public float destroyTime;
    /// <summary>The item did burst: only then does a playback show the broken look.</summary>
    public bool burst;
    public bool replacedOnPlayback;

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
        destroyTime = Time.time;
        burst = true;
        ShowBroken(true);
    }

    private void ShowBroken(bool broken)
    {
        if (replaceFrom.IsAlive()) replaceFrom!.enabled = !broken;
        foreach (var r in replaceTo)
            if (r.IsAlive()) r.enabled = broken;
    }

    /// <summary>Going idle gives back the live look: broken once the item burst.</summary>
    public override void SetToIDLE()
    {
        replacedOnPlayback = false;
        ShowBroken(burst);
    }

    public override void PrepareForRecord()
    {
        recordTime = Time.time;
        ShowBroken(false);
    }

    public override void PrepareForPlayback() => ShowBroken(false);

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (!burst || time < destroyTime - recordTime || replacedOnPlayback) return;
        replacedOnPlayback = true;
        ShowBroken(true);
    }

    public override void Seek(float time) { }
}
