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
    /// <summary>The item did burst: only then does a playback show the explosion.</summary>
    public bool burst;
    public bool replacedOnPlayback;
    // The live look, kept when a playback first changes it and put back when the recorder goes idle.
    private bool liveKept;
    private bool[] liveSparks = [];
    private bool liveExplosion;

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
        burst = true;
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

    public override void SetToIDLE()
    {
        replacedOnPlayback = false;
        if (!liveKept) return;
        liveKept = false;
        for (var i = 0; i < electricVFX.Length && i < liveSparks.Length; i++)
            if (electricVFX[i].IsAlive()) electricVFX[i].SetActive(liveSparks[i]);
        if (electricExplosion.IsAlive()) electricExplosion!.SetActive(liveExplosion);
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback()
    {
        if (!liveKept)
        {
            liveKept = true;
            liveSparks = electricVFX.Select(go => go.IsAlive() && go.activeSelf).ToArray();
            liveExplosion = electricExplosion.IsAlive() && electricExplosion!.activeSelf;
        }
        SetSparks(true);
        if (!electricExplosion.IsAlive()) return;
        electricExplosion!.transform.SetParent(null, worldPositionStays: true);
        electricExplosion.SetActive(false);
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (!burst || time < destroyTime - recordTime || replacedOnPlayback) return;
        replacedOnPlayback = true;
        Burst();
    }

    public override void Seek(float time) { }
}
