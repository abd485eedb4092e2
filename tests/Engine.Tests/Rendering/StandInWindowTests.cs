namespace Engine.Tests;

/// <summary>
/// The draw distance in a real window (run under xvfb-run -a): what lies past it is left undrawn, its stand-ins are
/// drawn there as far as the fog lets show, and the fog reaches further for an eye high up.
/// </summary>
public class StandInWindowTests
{
    [WindowFact]
    public void Past_the_draw_distance_only_stand_ins_are_drawn_and_a_stand_in_wholly_within_it_is_left_out()
    {
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        MeshRenderer? real = null, standIn = null;
        runtime.Scenes.Register(0, _ =>
        {
            var world = RenderWorld.Current;
            world.Fog = true;
            world.FogColor = world.SkyColor;
            world.FogStartDistance = 100f;
            world.FogEndDistance = 1000f;
            world.DrawDistance = 200f;
            var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
            cam.farClipPlane = 5000f;
            // Both straight ahead, a box each (12 triangles), the stand-in just inside the real one.
            real = MeshRenderer.Create(new GameObject("Real"), Mesh.Box(10f), new Material(new Color(0.8f, 0.3f, 0.3f)));
            standIn = MeshRenderer.Create(new GameObject("Stand-in"), Mesh.Box(9.5f), new Material(new Color(0.6f, 0.3f, 0.3f)));
            standIn.standIn = true;
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.StaticBatching = false;
        var cases = new (float Distance, int Triangles, string What)[]
        {
            (100f, 12, "within the draw distance: the real box, not its stand-in"),
            (400f, 12, "past the draw distance, within the fog: the stand-in alone"),
            (1200f, 0, "past the fog's end: nothing"),
        };
        foreach (var (distance, triangles, what) in cases)
        {
            real!.transform.position = standIn!.transform.position = new Vector3(0f, 0f, distance);
            window.Step();
            window.Step();
            Assert.True(triangles == renderer.MeshTriangles, $"{what}: {renderer.MeshTriangles} triangles drawn");
        }

        // From 4 times the fog's height the fog reaches 4 times as far: the stand-in 1,200 m off shows again.
        RenderWorld.Current.FogHeight = 100f;
        var eye = Camera.main!.transform;
        eye.position = new Vector3(0f, 400f, 0f);
        real!.transform.position = standIn!.transform.position = new Vector3(0f, 400f, 1200f);
        window.Step();
        window.Step();
        Assert.Equal(12, renderer.MeshTriangles);
        Assert.Equal(4f * 1000f, RenderWorld.Current.FogEndAt(eye.position), 1);
    }

    [WindowFact]
    public void A_stand_in_in_parts_is_drawn_up_to_its_last_part_that_reaches_past_the_draw_distance()
    {
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        MeshRenderer? standIn = null;
        runtime.Scenes.Register(0, _ =>
        {
            var world = RenderWorld.Current;
            world.Fog = true;
            world.FogColor = world.SkyColor;
            world.FogStartDistance = 100f;
            world.FogEndDistance = 2000f;
            world.DrawDistance = 200f;
            PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity).farClipPlane = 5000f;
            // Two boxes in one mesh, 12 triangles each: the first 300 m ahead, the second 100 m ahead.
            var box = Mesh.Box(10f);
            var far = box.vertices.Select(v => v + new Vector3(0f, 0f, 300f));
            var near = box.vertices.Select(v => v + new Vector3(0f, 0f, 100f));
            var mesh = new Mesh("Two");
            var count = box.vertexCount;
            mesh.SetData(far.Concat(near).ToArray(), box.normals.Concat(box.normals).ToArray(),
                box.triangles.Concat(box.triangles.Select(i => i + count)).ToArray());
            standIn = MeshRenderer.Create(new GameObject("Stand-in"), mesh, new Material(new Color(0.6f, 0.3f, 0.3f)));
            standIn.standIn = true;
            var firstEnd = box.triangles.Length;
            standIn.standInParts = new[]
            {
                (firstEnd, new Bounds(new Vector3(0f, 0f, 300f), new Vector3(10f))),
                (2 * firstEnd, new Bounds(new Vector3(0f, 0f, 100f), new Vector3(10f))),
            };
        });
        runtime.Scenes.LoadNow(0);
        var renderer = window.Renderer;
        renderer.StaticBatching = false;
        var eye = Camera.main!.transform;
        var cases = new (float Eye, int Triangles, string What)[]
        {
            (0f, 12, "the far part alone: the near one lies within the draw distance"),
            (-300f, 24, "both past the draw distance"),
            (420f, 24, "looking back, the first part within the draw distance and the second past it: drawn up to the second"),
            (200f, 0, "both within the draw distance"),
        };
        foreach (var (z, triangles, what) in cases)
        {
            eye.position = new Vector3(0f, 0f, z);
            // Looking towards the boxes from wherever the eye stands, so the view never leaves them out.
            eye.rotation = z > 300f ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
            window.Step();
            window.Step();
            Assert.True(triangles == renderer.MeshTriangles, $"{what}: {renderer.MeshTriangles} triangles drawn");
        }
    }
}
