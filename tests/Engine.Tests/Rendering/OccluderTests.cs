namespace Engine.Tests;

public class OccluderTests
{
    // A roof at height 10, ten metres square, facing up.
    private static Occluder Roof() => new(null!, 2, 10f, new Vector2(-5f, -5f), new Vector2(5f, 5f));

    [Theory]
    [InlineData(-1f, 0f, -1f, 1f, 5f, 1f, true)]     // right under it
    [InlineData(-20f, 0f, -20f, 20f, 2f, 20f, true)] // wide but low: still in the shadow, which widens downwards
    [InlineData(30f, 0f, 0f, 32f, 5f, 2f, false)]    // off to the side
    [InlineData(-1f, 0f, -1f, 1f, 10.5f, 1f, false)] // poking up through it
    [InlineData(3f, 0f, 3f, 6f, 9.9f, 6f, false)]    // partly out from under its edge
    public void A_roof_hides_a_box_wholly_in_its_shadow_from_the_eye(float x0, float y0, float z0, float x1, float y1, float z1, bool hidden)
    {
        var box = Bounds.FromMinMax(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));
        Assert.Equal(hidden, Roof().Hides(box, new Vector3(0f, 12f, 0f)));
    }

    [Theory]
    [InlineData(1f, true)]    // the lines of sight cross the roof beyond the near plane
    [InlineData(2.5f, false)] // they cross where the near plane has cut the roof away: the box shows through
    public void A_roof_the_near_plane_cuts_hides_only_through_the_part_in_front_of_it(float minDepth, bool hidden)
    {
        // The eye 2 m above the roof, looking straight down: the lines of sight to a box below cross the roof 2 m away.
        var box = Bounds.FromMinMax(new Vector3(-1f, 0f, -1f), new Vector3(1f, 5f, 1f));
        Assert.Equal(hidden, Roof().Hides(box, new Vector3(0f, 12f, 0f), -Vector3.UnitY, minDepth));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]    // a flat quad that fills its rectangle
    [InlineData(0f, 0.5f, 0f, false)] // bent out of its plane
    [InlineData(0f, 0f, 7f, false)]   // two triangles that leave part of their rectangle open
    public void Two_triangles_make_an_occluder_only_when_they_fill_a_flat_rectangle(float dx, float dy, float dz, bool expected)
    {
        // Corners of a 10 x 10 square at y = 3; the last one moved by (dx, dy, dz).
        var pos = new[] { new Vector3(0, 3, 0), new Vector3(0, 3, 10), new Vector3(10, 3, 10), new Vector3(10 + dx, 3 + dy, dz) };
        var tris = new[] { 0, 1, 2, 0, 2, 3 };
        var o = Occluder.FromQuad(null!, 2, pos, tris, 0);
        Assert.Equal(expected, o is not null);
        if (o is null) return;
        Assert.Equal((new Vector2(0, 0), new Vector2(10, 10), 3f), (o.Min, o.Max, o.Plane));
        Assert.Equal(100f, o.Area);
    }

    [Fact]
    public void A_small_quad_is_no_occluder()
    {
        var pos = new[] { new Vector3(0, 3, 0), new Vector3(0, 3, 2), new Vector3(2, 3, 2), new Vector3(2, 3, 0) };
        Assert.Null(Occluder.FromQuad(null!, 2, pos, new[] { 0, 1, 2, 0, 2, 3 }, 0));
    }
}
