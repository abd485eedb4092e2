/*
 * Places boxes, spheres and a capsule at known spots and checks what the raycasts, sphere casts,
 * sphere checks and overlaps of Physics report. The expected distances follow from the shapes'
 * faces. No test here calls Advance, so the queries must see new colliders, poses and trigger
 * flags without a physics step.
 */
namespace Engine.Tests;

public sealed class QueryTests : PhysicsFixture
{
    /// <summary>
    /// A layer number, not a mask: queries take one bit per layer, hence 1 &lt;&lt; Building.
    /// </summary>
    private const int Building = 7;

    [Fact]
    public void Raycast_finds_the_first_hit_on_the_masked_layers()
    {
        var near = StaticBox("Near", new Vector3(0, 0, 5), Vector3.One, layer: 3);
        var far = StaticBox("Far", new Vector3(0, 0, 10), new Vector3(2, 2, 2), layer: Building);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var any));
        Assert.Same(near.GetComponent<BoxCollider>(), any.collider);
        // The unit box centred at z = 5 has its near face at 4.5.
        Assert.Equal(4.5f, any.distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), any.point);
        Assert.True(Vector3.Distance(any.normal, -Vector3.UnitZ) < 1e-3f, $"normal {any.normal}");

        // The direction is 3 long, yet the distance below is 9, the far box's face: distances are
        // in world units, not multiples of the direction. The mask lets the ray pass the near box.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var masked, 100f, 1 << Building));
        Assert.Same(far.GetComponent<BoxCollider>(), masked.collider);
        Assert.Equal(9f, masked.distance, 3);

        // The range of 8.5 ends short of the face at 9.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 8.5f, 1 << Building));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 12));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_passes_through_it()
    {
        // The box spans -1 to 1 around the ray's start; neither the start nor the way out at 1 may
        // count as a hit.
        StaticBox("Around", Vector3.Zero, new Vector3(2, 2, 2));
        var beyond = StaticBox("Beyond", new Vector3(0, 0, 5), Vector3.One);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond.GetComponent<BoxCollider>(), hit.collider);
    }

    [Fact]
    public void Sphere_cast_skips_start_overlaps_and_respects_the_mask()
    {
        StaticBox("Start", Vector3.Zero, Vector3.One, layer: Building);
        var ahead = StaticBox("Ahead", new Vector3(0, 0, 10), new Vector3(4, 4, 1), layer: Building);
        StaticBox("Other layer", new Vector3(0, 0, 6), new Vector3(4, 4, 1), layer: 3);

        Assert.True(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var hit, 50f, 1 << Building));
        Assert.Same(ahead.GetComponent<BoxCollider>(), hit.collider);
        // The distance is how far the centre travels: the face is at 9.5 and the radius is 1, so
        // it stops at 8.5. The hit point lies on the face itself.
        Assert.Equal(8.5f, hit.distance, 2);
        Assert.True(hit.normal.Z < -0.99f, $"normal {hit.normal}");
        Assert.Equal(9.5f, hit.point.Z, 2);

        // A range of 8 stops the sphere half a unit before contact.
        Assert.False(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out _, 8f, 1 << Building));
        // With all layers the box at z = 6 comes first, while the one overlapping the start is
        // still skipped.
        Assert.True(Physics.SphereCast(Vector3.Zero, 1f, Vector3.UnitZ, out var any, 50f, Physics.AllLayers));
        Assert.Equal("Other layer", any.collider.name);
    }

    [Fact]
    public void Queries_with_a_filter_see_only_the_colliders_it_lets_through()
    {
        var trigger = StaticBox("Trigger", new Vector3(0, 0, 3), new Vector3(4, 4, 1));
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        DynamicSphere("Body", new Vector3(0, 0, 6), 0.5f);
        var wall = StaticBox("Wall", new Vector3(0, 0, 9), new Vector3(4, 4, 1));
        // Rejects the trigger by its flag and the sphere by its rigidbody, which leaves only the
        // wall, the farthest of the three.
        Func<Collider, bool> still = c => !c.isTrigger && c.attachedRigidbody is null;

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, 50f, Physics.AllLayers, still));
        Assert.Same(wall.GetComponent<BoxCollider>(), ray.collider);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var sphere, 50f, Physics.AllLayers, still));
        Assert.Same(wall.GetComponent<BoxCollider>(), sphere.collider);
        // Unfiltered, the trigger comes first; the filter is not left behind for the next query.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var plain));
        Assert.Equal("Trigger", plain.collider.name);

        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 6), 0.1f));
        // The same spot as the line before, where the sphere's collider is found unfiltered; the
        // filter alone turns the answer to false.
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 6), 0.1f, Physics.AllLayers, still));
        Assert.True(Physics.CheckSphere(new Vector3(0, 0, 9), 0.1f, Physics.AllLayers, still));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0, 9), 0.1f, 1 << 12));
        Assert.False(Physics.CheckSphere(new Vector3(0, 20, 0), 1f));
    }

    [Fact]
    public void Overlap_sphere_returns_every_touching_collider_triggers_too()
    {
        var solid = StaticBox("Solid", new Vector3(2, 0, 0), Vector3.One);
        var trigger = StaticBox("Trigger", new Vector3(-2, 0, 0), Vector3.One);
        trigger.GetComponent<BoxCollider>()!.isTrigger = true;
        var body = DynamicSphere("Body", new Vector3(0, 2, 0), 0.5f);
        StaticBox("Far", new Vector3(10, 0, 0), Vector3.One);
        StaticBox("Masked", new Vector3(0, -2, 0), Vector3.One, layer: 9);

        // Solid, Trigger and Body each come within 1.5 of the centre, inside the radius of 2.
        // Masked is just as near but its layer bit is cleared, and Far begins at 9.5. Sorting the
        // names keeps the test free of the result order.
        var found = Physics.OverlapSphere(Vector3.Zero, 2f, ~(1 << 9)).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "Body", "Solid", "Trigger" }, found);
        Assert.Empty(Physics.OverlapSphere(new Vector3(50, 0, 0), 1f));
        _ = solid; _ = body;
    }

    [Fact]
    public void Scaled_and_rotated_colliders_take_their_world_shape()
    {
        var building = StaticBox("Building", new Vector3(0, 0, 20), new Vector3(10, 40, 10), layer: Building);
        // The scale makes the box 40 high, from -20 to 20, so a ray at 19 hits and one at 21
        // passes over. Its depth of 10 puts the face at 15.
        Assert.True(Physics.Raycast(new Vector3(0, 19, 0), Vector3.UnitZ, out var hit, 100f, 1 << Building));
        Assert.Equal(15f, hit.distance, 3);
        Assert.False(Physics.Raycast(new Vector3(0, 21, 0), Vector3.UnitZ, 100f, 1 << Building));
        var b = building.GetComponent<BoxCollider>()!.bounds;
        Assert.True(Vector3.Distance(new Vector3(10, 40, 10), b.size) < 0.05f, $"bounds {b}");

        var turned = new GameObject("Turned");
        turned.transform.position = new Vector3(30, 0, 0);
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var capsule = turned.AddComponent<CapsuleCollider>();
        capsule.direction = 2; capsule.height = 10f; capsule.radius = 0.5f;
        // The capsule lies along its local z, which the turn points along world x.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitX, out var capHit));
        // The height of 10 includes the round caps, so the tip is 5 from the centre: 30 - 5 = 25.
        Assert.Equal(25f, capHit.distance, 2);
    }

}
