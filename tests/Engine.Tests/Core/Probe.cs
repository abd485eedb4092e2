namespace Engine.Tests;

/// <summary>Writes every callback it gets into one journal as "object.Callback" (Awake runs inside AddComponent, so the journal is shared).</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    public bool RecordUpdates = true;

    protected void Note(string what) => Journal.Add($"{name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { if (RecordUpdates) Note("Update"); }
    protected internal override void LateUpdate() { if (RecordUpdates) Note("LateUpdate"); }
    protected internal override void FixedUpdate() { if (RecordUpdates) Note("FixedUpdate"); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
