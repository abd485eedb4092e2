/*
 * Checks the camera's mapping between world points and screen pixels, and which camera counts as
 * the main one. Each test builds its own PresentationHost before it makes any camera and disposes
 * it at the end. The pixel figures rest on a screen of 540 x 960.
 */
namespace Engine.Tests;

public class CameraTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 10f)]
    [InlineData(3f, -2f, 15f, 0f, 0f)]
    [InlineData(-40f, 25f, 90f, 35f, -20f)]
    [InlineData(1f, 2f, 5f, -60f, 170f)]
    public void World_to_screen_and_back_returns_the_point(float x, float y, float z, float pitch, float yaw)
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(new Vector3(2, 5, -30), Rotations.Euler(new Vector3(pitch, yaw, 0)), 55f);
        // The fourth row turns the camera 170 degrees away, which would leave the bare point
        // behind it; 40 units along forward bring every row's point in front.
        var world = new Vector3(x, y, z) + cam.transform.forward * 40f;

        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);

        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_bottom_left_with_depth_along_forward()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity, 90f);

        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(270, 480, 10), ahead);

        // With a 90 degree vertical view the top edge at depth 10 is 10 up; right is up times the aspect.
        var corner = cam.WorldToScreenPoint(new Vector3(10f * 540f / 960f, 10f, 10f));
        Assert.Equal(540f, corner.X, 2);
        Assert.Equal(960f, corner.Y, 2);

        Assert.Equal(new Vector3(0, -10, 10), cam.ScreenToWorldPoint(new Vector3(270, 0, 10)));
    }

    [Fact]
    public void Main_camera_prefers_the_one_tagged_main_camera()
    {
        using var host = new PresentationHost();
        // Made first and left untagged, so the tagged camera can't win by being the earliest.
        new GameObject("Other").AddComponent<Camera>();
        var main = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.NotSame(main, Camera.main);
        Assert.NotNull(Camera.main);
    }
}
