/// <summary>
/// The thrown item, swept as a fast body from the throw on, falling through the city's own props:
/// each pass is one contact, however many steps it spans.
/// </summary>
public sealed class FlightThroughPropsTests
{
    /// <summary>Counts the item's trigger enters on the object it sits on, as the props hear them.</summary>
    private sealed class EnterCounter : Behaviour, ITriggerEnterListener
    {
        public int Enters;

        public void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag(GameTags.PhysicalObject)) Enters++;
        }
    }

    [Fact]
    public void A_flight_through_an_awning_a_balcony_and_a_target_dents_40_breaks_once_and_touches_the_target_as_it_crosses()
    {
        using var f = new FlightFixture();
        var rig = f.Rig;
        rig.ThrowWith(new Vector2(0, 40));
        var item = rig.Item.Inner;
        Assert.Equal(CollisionDetectionMode.Continuous, item.moveRb.collisionDetectionMode);
        // Straight down from here, so the props can stand in its way.
        var from = item.transform.position;
        item.moveRb.velocity = new Vector3(0f, -40f, 0f);

        // The red balcony: its awning (a dent of 40 a hit) over the breakable body, both crossed at z + 0.5.
        var balcony = EngineObject.Instantiate(Resources.Load<Template>("Obstacles/BalconyRed"));
        balcony.transform.position = new Vector3(from.X, from.Y - 10f, from.Z - 0.5f);
        var awning = balcony.GetComponentInChildren<BlendablePart>()!;
        var body = balcony.GetComponentInChildren<DestroyableObstacle>()!;
        var bodyEnters = body.gameObject.AddComponent<EnterCounter>();

        // A target as the city lays them: a 2-high trigger over the bullseye.
        var targetObject = EngineObject.Instantiate(Resources.Load<Template>("City/Props/Target"));
        targetObject.transform.position = new Vector3(from.X, from.Y - 22f, from.Z);
        var target = targetObject.GetComponent<Target>()!;
        var targetEnters = targetObject.AddComponent<EnterCounter>();

        // Where the item was at the end of each frame: the touch's moment says where it touched.
        var heights = new List<(float time, float y)>();
        f.Level.Host.StepUntil(() =>
        {
            heights.Add((Time.time, item.transform.position.Y));
            return item.transform.position.Y < from.Y - 26f;
        }, 60 * 5, "the fall past the target");
        rig.StepFrames(3);

        Assert.Equal(40, awning.currentWeight);
        Assert.Equal(1, bodyEnters.Enters);
        Assert.NotEmpty(body.childrenRbs);
        Assert.All(body.childrenRbs, rb => Assert.False(rb.isKinematic));
        Assert.Equal(1, targetEnters.Enters);
        // Touched on the way in, from above the box's middle, not as it left it below.
        // (The touch is stamped with its physics step's time, within the frame that ends next.)
        var touchedAt = heights.First(h => h.time >= target.animTime - 1e-4f);
        Assert.True(touchedAt.y > targetObject.transform.position.Y + 1f, $"touched at height {touchedAt.y}, the box spans {targetObject.transform.position.Y}..{targetObject.transform.position.Y + 2f}");
        Assert.True(f.Progress.TargetDestroyed);
        Assert.Empty(f.Level.Errors);
    }
}
