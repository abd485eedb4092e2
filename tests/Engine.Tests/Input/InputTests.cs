/*
 * Checks how scripted input and vibration reach game code through a presentation host. Input is
 * queued on the host between frames, and a step makes it visible to the probe's Update, which logs
 * it as text. The vibration tests compare where a fixed point lands on screen, so that any
 * movement of the camera shows, and read the rumbles recorded by the scripted gamepad.
 */
namespace Engine.Tests;

public class InputTests
{
    /// <summary>Records what game code sees of the pointer in its Update.</summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The checks run in a fixed order, and the expected lists rely on it: down, held, up, then
        /// space.
        /// </summary>
        protected internal override void Update()
        {
            var p = Input.mousePosition;
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down {p.X},{p.Y}");
            if (Input.GetMouseButton(0)) Seen.Add("held");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"up {p.X},{p.Y}");
            if (Input.GetKeyDown(Key.Space)) Seen.Add("space");
        }
    }

    [Fact]
    public void Pointer_events_land_in_the_frame_they_happen()
    {
        using var host = new PresentationHost();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        host.Step();

        host.Input.PressAt(10, 20);
        host.Step();
        Assert.Equal(new[] { "down 10,20", "held" }, probe.Seen);
        probe.Seen.Clear();

        host.Input.DragTo(30, 40);
        host.Step();
        // A drag keeps the button held without reporting a second press.
        Assert.Equal(new[] { "held" }, probe.Seen);
        Assert.Equal(new Vector3(30, 40, 0), Input.mousePosition);
        probe.Seen.Clear();

        host.Input.Release().PressKey(Key.Space);
        host.Step();
        // The release frame has no "held" entry, and the pointer stays where the drag left it.
        Assert.Equal(new[] { "up 30,40", "space" }, probe.Seen);
        probe.Seen.Clear();

        host.Step();
        // Presses and releases are reported for one frame only.
        Assert.Empty(probe.Seen);
    }

    [Fact]
    public void A_press_and_release_before_one_frame_give_both_in_that_frame()
    {
        using var host = new PresentationHost();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        host.Step();
        host.Input.PressAt(5, 5).Release();
        host.Step();
        // The button is already up when the frame runs, so both edges are seen but "held" is not.
        Assert.Equal(new[] { "down 5,5", "up 5,5" }, probe.Seen);
    }

    [Fact]
    public void Vibration_rumbles_a_gamepad_or_shakes_the_camera_briefly()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var target = new Vector3(0, 0, 10);
        var still = cam.WorldToScreenPoint(target);

        host.Input.SetGamepad(true);
        host.Step();
        Haptics.Vibrate(200);
        // The 200 milliseconds arrive as 0.2 seconds.
        Assert.Equal(new[] { (0.2f, 0.5f) }, host.Input.Rumbles);
        host.Step();
        // With a gamepad connected the rumble replaces the shake, so the picture does not move.
        Assert.Equal(still, cam.WorldToScreenPoint(target));

        host.Input.SetGamepad(false);
        host.Step();
        Haptics.Vibrate(250);
        host.Step();
        var shaken = cam.WorldToScreenPoint(target);
        Assert.NotEqual(still, shaken);
        Assert.True(Vector2.Distance(new Vector2(still.X, still.Y), new Vector2(shaken.X, shaken.Y)) < 20f, "the shake is small");
        // The frame already stepped and this quarter second together outlast the 250 milliseconds.
        // The exact comparison below then shows that no offset is left on the camera.
        host.StepSeconds(0.25f);
        Assert.Equal(still, cam.WorldToScreenPoint(target));
        // The second vibration went to the camera alone, so only the first rumble is on record.
        Assert.Single(host.Input.Rumbles);
    }

    [Fact]
    public void Vibration_switched_off_in_the_settings_neither_rumbles_nor_shakes()
    {
        using var host = new PresentationHost();
        var cam = PresentationHost.MainCamera(Vector3.Zero, Quaternion.Identity);
        var still = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Runtime.Current.Settings.Vibration = false;

        // Tries both outlets in turn, first with a gamepad and then without, since the setting
        // must silence each.
        host.Input.SetGamepad(true);
        host.Step();
        Haptics.Vibrate(200);
        host.Input.SetGamepad(false);
        host.Step();
        Haptics.Vibrate(200);
        host.Step();
        Assert.Empty(host.Input.Rumbles);
        Assert.Equal(still, cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
    }
}
