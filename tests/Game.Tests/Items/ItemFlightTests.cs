/// <summary>
/// Each item thrown from a 200-unit roof with a good flick and its spin, steered with the joystick held
/// to the right, landing on the ground and bursting as the flight state does it.
/// </summary>
public sealed class ItemFlightTests : IDisposable
{
    private const float Height = 200f;
    private readonly TestHost test = new();
    private readonly HeadlessHost host;

    public ItemFlightTests()
    {
        host = test.Host;
        host.Delta = 1f / 60f;
        ItemContent.Register(host.Runtime.Resources);
        var ground = new GameObject("Ground") { layer = GameLayers.Ground };
        ground.transform.position = new Vector3(0, -5, 0);
        ground.transform.localScale = new Vector3(2000, 10, 2000);
        ground.AddComponent<BoxCollider>();
    }

    public void Dispose() => test.Dispose();

    public static TheoryData<string> Items => new(ItemContent.ItemPaths);

    internal sealed record Flight(float FallSeconds, float Drift, int JointsAtLanding, int Joints, int JointsAfter, float PartSpread);

    /// <summary>The hardest pull on a weld per kilogram of its part, from the throw to the landing.</summary>
    internal float MaxFlightForce;
    internal float ThrowHeight = Height;

    internal Flight Throw(string path, bool steer)
    {
        var root = EngineObject.Instantiate(Resources.Load<Template>(path));
        var start = new Vector3(0, ThrowHeight, 0);
        root.transform.position = start;
        var po = root.GetComponent<PhysicalObject>()!;
        var joints = root.GetComponentsInChildren<Joint>();
        var parts = joints.Select(j => j.GetComponent<Rigidbody>()!).ToArray();
        po.Grab();
        // Held for a second, carried a little as the aiming does.
        for (var i = 0; i < 60; i++)
        {
            root.transform.position = start + new Vector3(0, 0, i * 0.05f);
            host.Step();
        }

        var landedAt = -1f;
        po.onCollisionEnter += c =>
        {
            if (landedAt >= 0f || Vectors.Angle(Vector3.UnitY, c.GetContact(0).normal) > 50f) return;
            landedAt = Time.time;
            po.Destroy(true);
        };
        po.Drop();
        po.SetKinematic(false);
        po.ApplyForce(new Vector3(0, 0, 60));
        po.SetAngularVelocity(new Vector3(0.6f, 0.9f, 0.4f));
        var thrownAt = Time.time;
        var thrownX = root.transform.position.X;
        var jointsAtLanding = -1;
        var drift = 0f;
        for (var i = 0; i < 60 * 20 && landedAt < 0f; i++)
        {
            po.Move(steer ? new Vector3(1, 0, 0) : Vector3.Zero);
            jointsAtLanding = joints.Count(j => j.IsAlive());
            drift = root.transform.position.X - thrownX;
            host.Step();
            if (landedAt >= 0f) continue;
            foreach (var j in joints)
                if (j.IsAlive()) MaxFlightForce = MathF.Max(MaxFlightForce, j.currentForce / j.GetComponent<Rigidbody>()!.mass);
        }
        Assert.True(landedAt >= 0f, $"{path} never landed");
        host.StepFrames(60);
        var spread = parts.Length == 0 ? 0f : parts.Min(p => Vector3.Distance(p.position, po.moveRb.position));
        return new Flight(landedAt - thrownAt, drift, jointsAtLanding, joints.Length, joints.Count(j => j.IsAlive()), spread);
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void A_thrown_item_falls_in_a_few_seconds_answers_the_joystick_and_bursts_on_landing(string path)
    {
        // The welds hold through the flick, the spin and the steering, and give at the landing.
        var steered = Throw(path, steer: true);
        Assert.InRange(steered.FallSeconds, 2.5f, 7f);
        Assert.True(steered.Drift > 25f, $"steering moved {path} only {steered.Drift} units");
        Assert.Equal(steered.Joints, steered.JointsAtLanding);
        Assert.Equal(0, steered.JointsAfter);
        if (steered.Joints > 0) Assert.True(steered.PartSpread > 1f, $"{path}'s parts stay together: {steered.PartSpread}");
    }

    public static TheoryData<string, float> ItemsAndLowRoofs()
    {
        var data = new TheoryData<string, float>();
        foreach (var path in ItemContent.ItemPaths)
        {
            data.Add(path, 30f);
            data.Add(path, 80f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ItemsAndLowRoofs))]
    public void From_a_low_roof_too_the_parts_hold_in_flight_and_fly_off_at_the_burst(string path, float height)
    {
        ThrowHeight = height;
        var flight = Throw(path, steer: true);

        Assert.Equal(flight.Joints, flight.JointsAtLanding);
        Assert.Equal(0, flight.JointsAfter);
        if (flight.Joints > 0) Assert.True(flight.PartSpread > 1f, $"{path}'s parts stay together: {flight.PartSpread}");
        // Below what would break a weld on its own: the flick, the spin and the steering pull far less.
        Assert.InRange(MaxFlightForce, 0f, ItemKit.BreakForcePerKg / 3f);
    }

    [Fact]
    public void Without_the_joystick_the_item_keeps_its_line()
    {
        var free = Throw("Items/Donut", steer: false);
        Assert.InRange(MathF.Abs(free.Drift), 0f, 2f);
    }
}
