namespace Engine.Tests;

/// <summary>A fresh runtime with a headless host; builds the small scenes the physics tests need.</summary>
public abstract class PhysicsFixture : IDisposable
{
    private readonly TestHost test = new(delta: 0.02f); // one fixed step per frame
    protected HeadlessHost Host => test.Host;

    public void Dispose() => test.Dispose();

    protected PhysicsSystem System => PhysicsSystem.Of(Host.Runtime);

    /// <summary>Steps the frame loop for <paramref name="seconds"/> of game time.</summary>
    protected void Advance(float seconds) => test.AdvanceSeconds(seconds);

    /// <summary>Ends the runtime as on quit; a fresh one takes its place.</summary>
    protected void EndRuntime() => test.Restart();

    protected static GameObject StaticBox(string name, Vector3 position, Vector3 scale, Quaternion? rotation = null, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = scale;
        go.AddComponent<BoxCollider>();
        return go;
    }

    protected static Rigidbody DynamicBox(string name, Vector3 position, float size = 1f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(size);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static Rigidbody DynamicSphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }
}

/// <summary>Records every contact callback it hears.</summary>
public sealed class ContactLog : Behaviour, ICollisionEnterListener, ITriggerEnterListener
{
    public readonly List<Collision> Collisions = new();
    public readonly List<Collider> Triggers = new();

    public void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
    public void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
