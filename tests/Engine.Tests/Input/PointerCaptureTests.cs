/*
 * Scripts presses at (270, 480) on a presentation host and checks who hears them while InputSystem
 * holds a pointer capture. One test polls the buttons from a Behaviour, the other collects clicks
 * from two overlapping canvases. A scripted press or release is followed by host.Step before its
 * effect is checked.
 */
namespace Engine.Tests;

/// <summary>An overlay holding the pointer: the game sees no buttons, and UI presses stay on the captor's canvas.</summary>
public class PointerCaptureTests
{
    private sealed class Reader : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            if (Input.GetMouseButtonDown(0)) Seen.Add($"down {Time.frameCount}");
            if (Input.GetMouseButtonUp(0)) Seen.Add($"up {Time.frameCount}");
        }
    }

    private static (Canvas canvas, Button button) CanvasWithButton(string name, int order)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        RectTransform.Of(go).Stretch();
        var b = new GameObject("Button", go.transform);
        // The tests press one fixed point, which must fall inside this square on both canvases; a
        // smaller or shifted button would make the clicks miss.
        RectTransform.Of(b).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        b.AddComponent<Image>();
        return (canvas, b.AddComponent<Button>());
    }

    [Fact]
    public void While_captured_and_in_the_release_frame_the_game_sees_no_pointer_buttons()
    {
        using var host = new PresentationHost();
        var reader = new GameObject("Reader").AddComponent<Reader>();
        var input = InputSystem.Of(host.Runtime);
        var captor = new object();
        input.CapturePointer(captor);
        host.Input.PressAt(270, 480);
        host.Step();
        input.ReleasePointer(new object()); // someone else's release changes nothing
        Assert.True(input.PointerCaptured);
        host.Input.Release();
        host.Step();
        input.ReleasePointer(captor);
        Assert.True(input.PointerCaptured, "the frame of the release still belongs to the captor");
        host.Step();
        Assert.False(input.PointerCaptured);
        Assert.Empty(reader.Seen);
        // The button stays down here, so a single "down" entry is all the reader logs.
        host.Input.PressAt(270, 480);
        host.Step();
        Assert.Single(reader.Seen);
    }

    [Fact]
    public void A_canvas_that_holds_the_pointer_keeps_ui_presses_to_itself()
    {
        using var host = new PresentationHost();
        var (_, below) = CanvasWithButton("Game UI", 10);
        var (overlay, close) = CanvasWithButton("Overlay", 100);
        var clicks = new List<string>();
        below.onClick.AddListener(() => clicks.Add("below"));
        close.onClick.AddListener(() => clicks.Add("close"));
        // With the overlay's button hidden, only the lower canvas has one under the press, so an
        // empty list proves the press is dropped and does not fall through.
        close.gameObject.SetActive(false);
        // The captor is the Canvas itself, which lets its own button still take presses.
        InputSystem.Of(host.Runtime).CapturePointer(overlay);
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Empty(clicks);
        close.gameObject.SetActive(true);
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal(new[] { "close" }, clicks);
    }
}
