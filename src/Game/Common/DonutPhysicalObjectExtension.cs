using Haldmoor;

/// <summary>
/// The donut's burst: the donut vanishes, a splash goes off where it landed and an icing blot spreads
/// on the ground; in the replay the same at the moment of the landing.
/// </summary>
public class DonutPhysicalObjectExtension : Trackable
{
    public PhysicalObject? physicalObject;
    public GameObject? particleSystem;
    public GameObject? blot;
    public SkinnedMeshRenderer[] childrenSkinnedMeshRenderers = [];
    public Sequence? blotAnimSequence;
    public float recordTime;
    public float destroyTime;
    /// <summary>The donut did burst: only then does a playback show the splash (a recording without one never does).</summary>
    public bool burst;
    public bool replacedOnPlayback;
    // The live look, kept when a playback first changes it and put back when the recorder goes idle.
    private bool liveKept;
    private bool[] liveRenderers = [];
    private bool liveSplash;
    private Vector3 liveBlotScale;

    public static readonly Vector3 BlotFirstScale = new(6f, 4f, 6f);
    public static readonly Vector3 BlotFinalScale = new(8f, 4f, 8f);
    public const float BlotFirstDuration = 0.25f;
    public const float BlotFinalDuration = 2f;

    protected override void Start()
    {
        physicalObject = GetComponent<PhysicalObject>();
        childrenSkinnedMeshRenderers = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (physicalObject is not null) physicalObject.onDestroy += OnPhysicalObjectDestroy;
    }

    protected override void OnDestroy()
    {
        if (physicalObject is not null) physicalObject.onDestroy -= OnPhysicalObjectDestroy;
        blotAnimSequence?.Kill();
    }

    private void OnPhysicalObjectDestroy()
    {
        destroyTime = Time.time;
        burst = true;
        if (particleSystem.IsAlive())
        {
            // The splash stays where the donut burst, upright whatever way the donut was turned.
            particleSystem!.transform.SetParent(null, worldPositionStays: true);
            particleSystem.transform.localRotation = Quaternion.Identity;
        }
        Splash();
    }

    private void Splash()
    {
        foreach (var r in childrenSkinnedMeshRenderers)
            if (r.IsAlive()) r.enabled = false;
        if (particleSystem.IsAlive()) particleSystem!.SetActive(true);
        if (!blot.IsAlive()) return;
        var t = blot!.transform;
        t.localScale = Vector3.Zero;
        blotAnimSequence?.Kill();
        blotAnimSequence = DOTween.Sequence()
            .Append(t.DOScale(BlotFirstScale, BlotFirstDuration).SetEase(Ease.Linear))
            .Append(t.DOScale(BlotFinalScale, BlotFinalDuration).SetEase(Ease.Linear));
    }

    public override void SetToIDLE()
    {
        replacedOnPlayback = false;
        if (!liveKept) return;
        liveKept = false;
        blotAnimSequence?.Kill();
        for (var i = 0; i < childrenSkinnedMeshRenderers.Length && i < liveRenderers.Length; i++)
            if (childrenSkinnedMeshRenderers[i].IsAlive()) childrenSkinnedMeshRenderers[i].enabled = liveRenderers[i];
        if (particleSystem.IsAlive()) particleSystem!.SetActive(liveSplash);
        if (blot.IsAlive()) blot!.transform.localScale = liveBlotScale;
    }

    public override void PrepareForRecord() => recordTime = Time.time;

    public override void PrepareForPlayback()
    {
        KeepLiveLook();
        foreach (var r in childrenSkinnedMeshRenderers)
            if (r.IsAlive()) r.enabled = true;
        if (particleSystem.IsAlive()) particleSystem!.SetActive(false);
        // The blot spreads from the burst on: before it, the replay's ground is clean.
        if (burst && blot.IsAlive())
        {
            blotAnimSequence?.Kill();
            blot!.transform.localScale = Vector3.Zero;
        }
    }

    private void KeepLiveLook()
    {
        if (liveKept) return;
        liveKept = true;
        liveRenderers = childrenSkinnedMeshRenderers.Select(r => r.IsAlive() && r.enabled).ToArray();
        liveSplash = particleSystem.IsAlive() && particleSystem!.activeSelf;
        // A spread still running live is given back at the size it was growing to.
        liveBlotScale = !blot.IsAlive() ? Vector3.Zero : burst ? BlotFinalScale : blot!.transform.localScale;
    }

    public override void RecordAt(float time) { }

    public override void PlaybackAt(float time)
    {
        if (!burst || time < destroyTime - recordTime || replacedOnPlayback) return;
        replacedOnPlayback = true;
        Splash();
    }

    public override void Seek(float time) { }
}
