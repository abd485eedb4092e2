/*
 * Exercises the pool's round trip: Take gives a copy, the test positions it, Placed puts it in
 * play, Put takes it back, and the next Take shows by object identity whether it was kept. Host
 * registers two small templates made in code, TakePlaced does the first three steps, and Touch
 * changes one thing between placing and putting away. The counters Made and Reused back up the
 * identity checks. Destruction is asserted only after the host has stepped. The last test runs the
 * same trip on the game's own templates.
 */
using Haldmoor;

/// <summary>
/// Put-away copies of a template are given out again only as they were made: anything the game may have changed on
/// them sends them to be destroyed instead, and the pool keeps no more than its bound.
/// </summary>
public sealed class TemplatePoolTests
{
    private const string Path = "Props/Breakable";

    /// <summary>An obstacle like the city's: a solid root, a kinematic piece with its recorder off, and a target.</summary>
    private static TestHost Host()
    {
        // The returned host belongs to the caller, which holds it in a using so that the runtime
        // lasts for the whole test.
        var test = new TestHost(new RuntimeOptions { Seed = 5 });
        test.Runtime.Resources.RegisterTemplate(Path, _ =>
        {
            var go = new GameObject("Breakable");
            MeshRenderer.Create(go, Mesh.Box(1f), new Material(Color.gray));
            go.AddComponent<BoxCollider>();
            var piece = new GameObject("Piece", go.transform);
            // One unit above the root, so the piece's world position shows both where the root
            // stands and how it is scaled.
            piece.transform.localPosition = new Vector3(0f, 1f, 0f);
            MeshRenderer.Create(piece, Mesh.Box(0.5f), new Material(Color.gray));
            piece.AddComponent<BoxCollider>().isTrigger = true;
            piece.AddComponent<Rigidbody>().isKinematic = true;
            piece.AddComponent<TrackableTransform>().enabled = false;
            CityFixture.AddTarget(go.transform, "Target");
            return go;
        });
        test.Runtime.Resources.RegisterTemplate("Props/Flier", _ =>
        {
            var go = new GameObject("Flier");
            go.AddComponent<FlyingObstacle>();
            return go;
        });
        // Past the first frame, so the game time is not 0 (recording and shrinking stamp it).
        test.StepFrames(3);
        return test;
    }

    /// <summary>
    /// Take, position, Placed, in that order: a move of the root after Placed counts as a touch, so
    /// a position set later would keep the copy from being reused.
    /// </summary>
    private static GameObject TakePlaced(TemplatePool pool, string path, Vector3 at)
    {
        var go = pool.Take(Resources.Load<Template>(path));
        go.transform.position = at;
        pool.Placed(go);
        return go;
    }

    /// <summary>
    /// Each string is both the name of a test case and the key that Touch switches on, so a new
    /// entry here needs a case there.
    /// </summary>
    public static TheoryData<string> Touches() => new()
    {
        "nothing", "the piece moved", "the piece switched off", "the piece made solid", "the piece's body freed",
        "the piece knocked off", "the piece's recorder sampled", "the mesh swapped", "the target shrunk", "the target recorded",
        "the root moved after placing", "a component switched off",
    };

    /// <summary>
    /// Makes one change to a placed copy. Piece and target are looked up before the switch, while
    /// the piece is still a child of the root; "the piece knocked off" takes it out of the
    /// hierarchy.
    /// </summary>
    private static void Touch(GameObject go, string touch)
    {
        var piece = go.transform.Find("Piece")!.gameObject;
        var target = go.GetComponentInChildren<Target>()!;
        switch (touch)
        {
            case "nothing": break;
            // A hundredth of a unit is enough to count as moved.
            case "the piece moved": piece.transform.localPosition += new Vector3(0f, 0.01f, 0f); break;
            case "the piece switched off": piece.SetActive(false); break;
            case "the piece made solid": piece.GetComponent<BoxCollider>()!.isTrigger = false; break;
            case "the piece's body freed": piece.GetComponent<Rigidbody>()!.isKinematic = false; break;
            case "the piece knocked off": piece.transform.SetParent(null, worldPositionStays: true); break;
            case "the piece's recorder sampled": piece.GetComponent<TrackableTransform>()!.RecordAt(0.1f); break;
            case "the mesh swapped": piece.GetComponent<MeshFilter>()!.sharedMesh = Mesh.Box(2f); break;
            case "the target shrunk": target.PlayAnim(); break;
            case "the target recorded": target.PrepareForRecord(); break;
            case "the root moved after placing": go.transform.position += Vector3.UnitX; break;
            case "a component switched off": go.GetComponent<MeshRenderer>()!.enabled = false; break;
            // A name without a case fails the test here rather than leaving the copy untouched and
            // confusing the result.
            default: throw new ArgumentException(touch);
        }
    }

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_put_away_copy_is_given_out_again_only_if_nothing_touched_it(string touch)
    {
        using var test = Host();
        var pool = new TemplatePool();
        var first = TakePlaced(pool, Path, new Vector3(3f, 0f, 0f));
        first.transform.localScale = new Vector3(1f, 0.2f, 1f); // a growth the put-away cut short: not the copy's state
        // A frame runs between placing and touching, so in the "nothing" case the copy must also
        // come through a step of the engine still counted as untouched.
        test.Step();
        Touch(first, touch);
        pool.Put(first);
        // Put switches the copy off at once, whether it will be kept or destroyed; no step is
        // needed to see it.
        Assert.False(first.activeSelf);

        var second = pool.Take(Resources.Load<Template>(Path));
        if (touch != "nothing")
        {
            Assert.NotSame(first, second);
            // The step lets the destruction requested by Put take effect before it is checked.
            test.Step();
            Assert.True(first.IsDestroyed);
            // Both calls of Take had to make a copy, and none was given out a second time.
            Assert.Equal((2, 0), (pool.Made, pool.Reused));
            return;
        }
        // The same copy, off until placed, turned and scaled as the template makes it; placed, it is on where it was put.
        Assert.Same(first, second);
        Assert.False(second.activeSelf);
        // The scale of (1, 0.2, 1) set before Put must be gone, since the copy was kept in spite
        // of it.
        Assert.Equal(Vector3.One, second.transform.localScale);
        second.transform.position = new Vector3(-7f, 2f, 0f);
        pool.Placed(second);
        // The step comes before the collider's bounds are read, so they are checked as they stand
        // after a frame at the new place.
        test.Step();
        Assert.True(second.activeInHierarchy);
        // Root at (-7, 2, 0) plus the piece's local (0, 1, 0) gives (-7, 3, 0). With the squashed
        // height of 0.2 left on the root the centre would be at 2.2 instead.
        Assert.Equal(new Vector3(-7f, 3f, 0f), second.transform.Find("Piece")!.GetComponent<BoxCollider>()!.bounds.center);
        Assert.Equal((1, 1), (pool.Made, pool.Reused));
    }

    [Fact]
    public void Copies_of_one_template_are_each_judged_by_their_own_parts_though_they_share_what_they_were_made_as()
    {
        using var test = Host();
        var pool = new TemplatePool();
        // ToList matters: a lazy sequence would take four new copies from the pool on each
        // enumeration. The copies stand at x = 0, 3, 6 and 9.
        var copies = Enumerable.Range(0, 4).Select(i => TakePlaced(pool, Path, new Vector3(i * 3f, 0f, 0f))).ToList();
        test.Step();
        // Touched each its own way, but for the last: only that one may come back.
        Touch(copies[0], "the piece moved");
        Touch(copies[1], "the piece knocked off");
        Touch(copies[2], "the target shrunk");
        foreach (var c in copies) pool.Put(c);
        test.Step();

        Assert.Equal(1, pool.FreeCount);
        Assert.Equal([true, true, true, false], copies.Select(c => c.IsDestroyed));
        Assert.Same(copies[3], pool.Take(Resources.Load<Template>(Path)));
        // The one free copy went out in the line before, so this Take has to make a fifth.
        var fresh = pool.Take(Resources.Load<Template>(Path));
        Assert.DoesNotContain(fresh, copies);
        // Four copies at the start and one fresh make 5; the untouched copy given out again is the
        // 1.
        Assert.Equal((5, 1), (pool.Made, pool.Reused));
    }

    [Fact]
    public void A_copy_with_a_part_that_cannot_tell_whether_it_was_touched_is_never_reused_and_the_pool_keeps_its_bound()
    {
        using var test = Host();
        var pool = new TemplatePool();
        // Nothing changes the flier between Placed and Put, so only what it is made of can keep it
        // from coming back.
        var flier = TakePlaced(pool, "Props/Flier", Vector3.Zero);
        pool.Put(flier);
        Assert.NotSame(flier, pool.Take(Resources.Load<Template>("Props/Flier")));

        // Twice the bound are out at the same time before the first is put away, so none of them
        // can be a reused one.
        var copies = Enumerable.Range(0, 2 * TemplatePool.MaxFreePerTemplate).Select(i => TakePlaced(pool, Path, new Vector3(i * 3f, 0f, 0f))).ToList();
        foreach (var c in copies) pool.Put(c);
        Assert.Equal(TemplatePool.MaxFreePerTemplate, pool.FreeCount);
        test.Step();
        // Of 2 × MaxFreePerTemplate copies put away untouched, the bound is kept and the same
        // number again is destroyed.
        Assert.Equal(TemplatePool.MaxFreePerTemplate, copies.Count(c => c.IsDestroyed));

        // A new build lets go of what waits.
        pool.Clear();
        // Clear empties the pool, and after the step the copies that had been waiting are
        // destroyed too, so the whole list is gone.
        test.Step();
        Assert.Equal(0, pool.FreeCount);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Theory]
    [InlineData(ObstacleTemplates.Balcony)]
    [InlineData(ObstacleTemplates.BalconyBlue)]
    [InlineData(ObstacleTemplates.BalconyRed)]
    [InlineData(ObstacleTemplates.Visor)]
    [InlineData(ObstacleTemplates.WindowCleaner)]
    [InlineData(ObstacleTemplates.Aircon)]
    [InlineData("Buildings/Office/BodyA")]
    [InlineData("Buildings/Glass/BodyB")]
    [InlineData("Buildings/Brick/Base")]
    public void The_city_s_tower_blocks_and_facade_obstacles_are_reused_when_untouched_and_not_once_broken(string path)
    {
        using var rig = new PropRig();
        // Installed before the first Load, because this test registers none of the listed paths
        // itself.
        GameContent.Install(rig.Host.Runtime);
        var pool = new TemplatePool();
        var template = Resources.Load<Template>(path);
        var go = TakePlaced(pool, path, new Vector3(0f, 20f, 0f));
        // Five frames in play: whatever the copy's own components do in that time must not count
        // as a touch.
        rig.Host.StepFrames(5);
        pool.Put(go);
        var again = pool.Take(template);
        Assert.Same(go, again);

        // Broken (where it can break), it is destroyed instead.
        again.transform.position = new Vector3(0f, 20f, 0f);
        // Placed again after the new position, as on the first trip; the copy is then in play when
        // it is hit.
        pool.Placed(again);
        rig.Host.StepFrames(2);
        // A template without a DestroyableObstacle ends here, having shown only that it is reused.
        if (again.GetComponentInChildren<DestroyableObstacle>() is not { } breakable) return;
        PropRig.Touch(breakable, PropRig.ColliderOf(rig.Item(new Vector3(0f, 20f, 0f), new Vector3(0f, -20f, 0f))));
        rig.Host.StepFrames(2);
        pool.Put(again);
        Assert.NotSame(again, pool.Take(template));
    }
}
