using Haldmoor;

/// <summary>Swaps the item's whole look for its broken one when it bursts, in the flight and again in the replay.</summary>
public class ReplaceObjectsOnDestroyPhysicalObjectExtension : Trackable
{
    public PhysicalObject? physicalObject;
    public SkinnedMeshRenderer? replaceFrom;
    public MeshRenderer[] replaceTo = [];
    public float recordTime;
    public float destroyTime;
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
        ShowBroken(true);
    }

    private void ShowBroken(bool broken)
    {
        if (replaceFrom.IsAlive()) replaceFrom!.enabled = !broken;
        foreach (var r in replaceTo)
            if (r.IsAlive()) r.enabled = broken;
    }

    public override void SetToIDLE() => replacedOnPlayback = false;

    public override void PrepareForRecord()
    {
        recordTime = Time.time;
        ShowBroken(false);
    }

    public override void PrepareForPlayback() => ShowBroken(false);

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (time < destroyTime - recordTime || replacedOnPlayback) return;
        replacedOnPlayback = true;
        ShowBroken(true);
    }

    public override void Seek(float time) { }
}
