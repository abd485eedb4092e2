/// <summary>
/// A tall tower whose blocks are made only within reach of the camera and the item: the same city as one made
/// at once, block for block and draw for draw, and no more objects than the reach holds.
/// </summary>
public sealed class BlockStreamingTests
{
    private const int Height = 120;
    private const float BodyHeight = 3f;
    private const float Fog = 60f;

    /// <summary>A tower of <see cref="Height"/> growth steps, made at once or streamed, in a seeded host.</summary>
    private sealed class Tower : IDisposable
    {
        public readonly TestHost Test = new(new RuntimeOptions { Seed = 11 });
        public readonly BlocksBuilderService Builder;
        public readonly Camera Camera;
        public readonly GameObject Item;
        public readonly PhysicalObject Thrown;

        public Tower(bool stream)
        {
            var resources = Test.Runtime.Resources;
            void Block(string path, float height, Action<GameObject> dress) => resources.RegisterTemplate(path, _ =>
            {
                var go = new GameObject(path);
                MeshRenderer.Create(go, Mesh.Box(new Vector3(8, height, 8), pivotAtBottom: true), new Material(Color.gray));
                dress(go);
                return go;
            });
            Block("T/Base", 4f, go => CityFixture.Spot(go.transform, "Door", probability: 0.5f));
            Block("T/Body", BodyHeight, go =>
            {
                // Two spots by chance, one that ends the dressing below height 40, and two targets of the block's own.
                CityFixture.Spot(go.transform, "North", probability: 0.5f);
                CityFixture.Spot(go.transform, "South", probability: 0.5f, type: ObstacleData.ObstacleType.Bird);
                CityFixture.Spot(go.transform, "High", probability: 0.3f, minHeight: 40);
                go.AddComponent<BoxCollider>().size = new Vector3(8, BodyHeight, 8);
                CityFixture.AddTarget(go.transform, "Target A");
                CityFixture.AddTarget(go.transform, "Target B");
            });
            Block("T/Roof", 1f, go => new GameObject(BlocksBuilderService.PlayerPointName, go.transform).transform.localPosition = new Vector3(0, 1, 0));
            // A balcony brings a target of its own along, which takes part in the block's draw.
            resources.RegisterTemplate("Obstacles/Balcony", _ =>
            {
                var go = new GameObject("Balcony");
                CityFixture.AddTarget(go.transform, "Balcony Target");
                return go;
            });
            resources.RegisterTemplate("Obstacles/Bird", _ => new GameObject("Bird"));

            RenderSettings.fog = true;
            RenderSettings.fogEndDistance = Fog;
            Camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            Camera.transform.position = new Vector3(0f, 5000f, 0f);
            // The thrown item, still: only where it is counts here.
            Item = new GameObject("Item");
            Item.transform.position = new Vector3(0f, 5000f, 0f);
            Thrown = Item.AddComponent<PhysicalObject>();
            Thrown.enabled = false;

            var obstacles = new GameObject("Obstacles Builder").AddComponent<ObstaclesBuilderService>();
            obstacles.Construct(new ObstaclesConfig
            {
                obstacles = new[]
                {
                    new ObstacleData { type = ObstacleData.ObstacleType.Balcony, resPaths = new[] { "Obstacles/Balcony" } },
                    new ObstacleData { type = ObstacleData.ObstacleType.Bird, resPaths = new[] { "Obstacles/Bird" } },
                },
            });
            Builder = new GameObject("Blocks Builder").AddComponent<BlocksBuilderService>();
            Builder.streamBlocks = stream;
            Builder.buildingMarks.Add(new GameObject(BlocksBuilderService.MainBuildingName, Builder.transform).AddComponent<BuildingMark>());
            Builder.Construct(obstacles);
            Builder.Init(new BuildingType
            {
                tag = BuildingType.Tag.Main,
                baseResPath = "T/Base",
                roofResPath = "T/Roof",
                blockPaths = new[] { "T/Body" },
                upgradesNumToReachNewHeight = 1,
            });
            for (var i = 0; i < Height; i++) Builder.Build(false);
        }

        public List<GameObject> Blocks() => SceneManager.GetActiveScene().GetRootGameObjects()
            .Where(g => g.name is "T/Base" or "T/Body" && !g.IsDestroyed && g.activeSelf).ToList();

        public void Dispose() => Test.Dispose();
    }

    /// <summary>The block's place and every object under it, in hierarchy order, with whether it is on.</summary>
    private static string Describe(GameObject block)
    {
        var parts = new List<string>();
        void Walk(Transform t, string path)
        {
            for (var i = 0; i < t.childCount; i++)
            {
                var c = t.GetChild(i);
                parts.Add($"{path}/{c.name}{(c.gameObject.activeSelf ? "" : " (off)")}");
                Walk(c, $"{path}/{c.name}");
            }
        }
        Walk(block.transform, "");
        return $"{block.name} at {block.transform.position.Y:0.00}: {string.Join(", ", parts)}";
    }

    [Fact]
    public void Streamed_blocks_are_the_city_made_at_once_block_for_block_and_leave_the_draws_where_they_were()
    {
        Dictionary<float, string> eager;
        float eagerNext;
        using (var tower = new Tower(stream: false))
        {
            eager = tower.Blocks().ToDictionary(b => b.transform.position.Y, Describe);
            eagerNext = Rng.value;
        }
        Assert.Equal(Height + 1, eager.Count);

        using var streamed = new Tower(stream: true);
        Assert.Equal(eagerNext, Rng.value);
        Assert.Empty(streamed.Blocks());

        // The camera rides down the tower: every block it passes comes out as the one made at once.
        var seen = new Dictionary<float, string>();
        for (var y = 4f + Height * BodyHeight; y > -10f; y -= 5f)
        {
            streamed.Camera.transform.position = new Vector3(0f, y, 20f);
            streamed.Test.Step();
            foreach (var b in streamed.Blocks()) seen[b.transform.position.Y] = Describe(b);
        }
        Assert.Equal(eager.OrderBy(p => p.Key), seen.OrderBy(p => p.Key));
    }

    /// <summary>
    /// As <see cref="Describe"/>, and of every object its pose and of every component what the game and the physics read:
    /// its switch, a collider's trigger flag and the box it stands in the physics world, a body's flags, a target's state.
    /// </summary>
    private static string DescribeFully(GameObject block)
    {
        var parts = new List<string>();
        static string V(Vector3 v) => $"({v.X:0.000}, {v.Y:0.000}, {v.Z:0.000})";
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            parts.Add($"{path} {(go.activeSelf ? "on" : "off")} {V(t.position)} {V(t.lossyScale)} {t.rotation}");
            foreach (var c in go.GetComponents<Component>())
                parts.Add($"{path}:{c.GetType().Name} {c.enabled}" + c switch
                {
                    Collider col => $" trigger {col.isTrigger} in the world {V(col.bounds.center)} {V(col.bounds.size)}",
                    Rigidbody rb => $" kinematic {rb.isKinematic}",
                    Target target => $" shrunk {target.animPlayed} {target.animTime} {target.animTweener is not null}",
                    _ => "",
                });
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), $"{path}/{t.GetChild(i).name}");
        }
        Walk(block.transform, block.name);
        return string.Join("\n", parts);
    }

    [Fact]
    public void A_block_put_away_and_given_out_again_comes_back_as_the_one_made_at_once_and_the_pool_stays_small()
    {
        Dictionary<float, string> eager;
        using (var tower = new Tower(stream: false))
        {
            // Past the start, so a collider's box is the physics world's.
            tower.Test.Step();
            eager = tower.Blocks().ToDictionary(b => b.transform.position.Y, DescribeFully);
        }

        using var streamed = new Tower(stream: true);
        var pool = streamed.Builder.BlockPool!;
        var top = 4f + Height * BodyHeight;
        var madeAfterFirstRide = 0;
        var mismatches = new List<string>();
        var mostFree = 0;
        // Down, up and down again: from the second ride on nearly every block is one put away before.
        for (var ride = 0; ride < 3; ride++)
        {
            for (var k = 0; k <= (int)(top / 5f) + 2; k++)
            {
                var y = ride % 2 == 0 ? top - k * 5f : k * 5f - 10f;
                streamed.Camera.transform.position = new Vector3(0f, y, 20f);
                streamed.Test.Step();
                foreach (var b in streamed.Blocks())
                {
                    var seen = DescribeFully(b);
                    if (seen != eager[b.transform.position.Y]) mismatches.Add(seen);
                }
                mostFree = Math.Max(mostFree, pool.FreeCount);
            }
            if (ride == 0) madeAfterFirstRide = pool.Made;
        }
        Assert.Empty(mismatches);
        Assert.True(pool.Reused > 2 * Height, $"{pool.Reused} copies reused");
        // The rides after the first build next to nothing new, and what waits in the pool is a frame's worth or two.
        Assert.InRange(pool.Made - madeAfterFirstRide, 0, madeAfterFirstRide / 10);
        Assert.InRange(mostFree, 1, 4 * BlockStreaming.BlocksPerFrame * 3);
    }

    [Fact]
    public void Only_the_blocks_within_reach_are_made_and_those_left_behind_go_unless_the_item_touched_them()
    {
        using var tower = new Tower(stream: true);
        var top = 4f + Height * BodyHeight;
        tower.Camera.transform.position = new Vector3(0f, top, 20f);
        tower.Test.Step();

        // Within the fog's end of the camera, and a little more, nothing far below.
        var made = tower.Blocks();
        Assert.NotEmpty(made);
        Assert.All(made, b => Assert.InRange(b.transform.position.Y, top - Fog * 1.2f - 20f, top));
        Assert.Equal(made.Count, tower.Builder.LiveBlocks);

        // Down at the foot: the top's blocks are put away; the ones by the foot are made.
        tower.Camera.transform.position = new Vector3(0f, 0f, 20f);
        tower.Test.StepFrames(3);
        made = tower.Blocks();
        Assert.All(made, b => Assert.InRange(b.transform.position.Y, 0f, Fog * 1.2f + 20f));
        Assert.Contains(made, b => b.name == "T/Base");

        // A block the item touched stays for the rest of the scene (its obstacles may have been hit); its neighbours go.
        var middle = 4f + Height / 2 * BodyHeight;
        tower.Camera.transform.position = new Vector3(0f, middle, 20f);
        tower.Test.StepFrames(3);
        var touched = tower.Blocks().Single(b => b.transform.position.Y == middle);
        ((ITriggerEnterListener)tower.Thrown).OnTriggerEnter(touched.GetComponent<BoxCollider>()!);
        tower.Camera.transform.position = new Vector3(0f, 0f, 20f);
        tower.Test.StepFrames(3);
        var high = tower.Blocks().Where(b => b.transform.position.Y > Fog * 1.2f + 20f).ToList();
        Assert.Same(touched, Assert.Single(high));
    }

    [Fact]
    public void Blocks_are_made_a_few_a_frame_nearest_first_but_all_at_once_around_the_item()
    {
        var top = 4f + Height * BodyHeight;
        using (var tower = new Tower(stream: true))
        {
            RenderSettings.fogEndDistance = 400f;
            tower.Camera.transform.position = new Vector3(0f, top, 20f);
            tower.Test.Step();

            var first = tower.Blocks();
            Assert.Equal(BlockStreaming.BlocksPerFrame, first.Count);
            Assert.All(first, b => Assert.True(b.transform.position.Y >= top - BlockStreaming.BlocksPerFrame * BodyHeight - BodyHeight));
            tower.Test.StepFrames(Height / BlockStreaming.BlocksPerFrame + 1);
            Assert.Equal(Height + 1, tower.Blocks().Count);
        }

        // Around the item nothing waits: a frame makes every block within its near reach.
        using var other = new Tower(stream: true);
        other.Item.transform.position = new Vector3(0f, 200f, 6f);
        other.Test.Step();
        var near = (int)(2 * BlockStreaming.ItemNearReach / BodyHeight);
        Assert.InRange(other.Blocks().Count(b => MathF.Abs(b.transform.position.Y + BodyHeight / 2 - 200f) <= BlockStreaming.ItemNearReach + BodyHeight), near - 1, near + 2);
    }

    [Fact]
    public void From_high_above_the_reach_follows_the_fog_up_to_the_draw_distance_and_boxes_stand_in_down_to_the_foot()
    {
        var top = 4f + Height * BodyHeight;
        using var tower = new Tower(stream: true);
        // The fog grows with the height: from 100 m above the top it would show 60 x (top + 100) / 20 m, far past the foot.
        RenderSettings.fogHeight = 20f;
        RenderSettings.drawDistance = 150f;
        tower.Camera.transform.position = new Vector3(0f, top + 100f, 20f);
        tower.Test.StepFrames(Height / BlockStreaming.BlocksPerFrame + 1);

        // Made: everything within the draw distance (the fog alone would have held 60 m of it), nothing farther.
        var made = tower.Blocks();
        var reachedDown = made.Min(b => b.transform.position.Y);
        Assert.InRange(reachedDown, top - 150f * 1.1f - 20f, top + 100f - 150f + BodyHeight);
        Assert.All(made, b => Assert.True(b.transform.position.Y >= top - 150f * 1.1f - 20f));

        // The stand-in: one box from the foot to the top, inside the blocks' walls (8 wide), drawn past the draw distance.
        var standIn = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == "Building Stand-ins").GetComponent<MeshRenderer>()!;
        Assert.True(standIn.standIn);
        var box = standIn.bounds;
        Assert.Equal(0f, box.min.Y, 2);
        Assert.Equal(top - BlockStreaming.StandInInset, box.max.Y, 2);
        Assert.Equal(4f - BlockStreaming.StandInInset, box.extents.X, 2);
        Assert.Equal(4f - BlockStreaming.StandInInset, box.extents.Z, 2);
        var mesh = standIn.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(10, mesh.triangles.Length / 3);

        // A block that grows in is left out until it has grown, then the box reaches it.
        tower.Builder.Build(true);
        tower.Test.Step();
        Assert.Equal(top - BlockStreaming.StandInInset, standIn.bounds.max.Y, 2);
        tower.Test.StepFrames((int)(BlockStreaming.GrowthTime * 60f) + 2);
        Assert.Equal(top + BodyHeight - BlockStreaming.StandInInset, standIn.bounds.max.Y, 2);
    }
}
