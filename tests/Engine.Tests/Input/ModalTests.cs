namespace Engine.Tests;

/// <summary>Modal objects stacked in any order: the top one owns the input, each close gives back only its own.</summary>
public class ModalTests
{
    private static (GameObject root, Button button) Panel(string name, int order, List<string> clicks)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>().sortingOrder = order;
        RectTransform.Of(go).Stretch();
        var b = new GameObject("Button", go.transform);
        RectTransform.Of(b).Place(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return (go, button);
    }

    [Theory]
    [InlineData(true)]  // the lower one closes first, while the upper stays
    [InlineData(false)] // the upper one closes first
    public void The_top_modal_owns_the_input_and_closing_one_leaves_the_other_s_hold(bool lowerFirst)
    {
        using var host = new PresentationHost();
        var input = InputSystem.Of(host.Runtime);
        var clicks = new List<string>();
        var (game, _) = Panel("Game", 0, clicks);
        var (lower, _) = Panel("Lower", 10, clicks);
        var (upper, _) = Panel("Upper", 5, clicks); // drawn below the lower one, opened after it
        var lowerModal = lower.AddComponent<Modal>();
        var upperModal = upper.AddComponent<Modal>();
        host.Step();

        Assert.Same(upperModal, input.TopModal);
        Assert.True(upperModal.IsTop);
        Assert.True(input.Reaches(upper.transform.GetChild(0).gameObject));
        Assert.False(input.Reaches(lower));
        Assert.False(input.Reaches(game));
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal(new[] { "Upper" }, clicks);

        (lowerFirst ? lower : upper).SetActive(false);
        // The frame of the change belongs to nobody: the key or click that closed one reaches nothing else.
        Assert.False(input.InputFree);
        Assert.False(input.Reaches(lowerFirst ? upper : lower));
        host.Step();
        Assert.True(input.AnyModalOpen);
        Assert.True(input.Reaches(lowerFirst ? upper : lower));
        Assert.False(input.Reaches(game));
        Assert.False(input.InputFree);

        EngineObject.Destroy(lowerFirst ? upper : lower);
        host.Step();
        host.Step();
        Assert.False(input.AnyModalOpen);
        Assert.True(input.InputFree);
        Assert.True(input.Reaches(game));
        clicks.Clear();
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal(new[] { "Game" }, clicks);
    }

    [Fact]
    public void A_modal_without_an_object_takes_every_press_and_reopening_one_puts_it_on_top()
    {
        using var host = new PresentationHost();
        var input = InputSystem.Of(host.Runtime);
        var clicks = new List<string>();
        var (game, _) = Panel("Game", 0, clicks);
        var (dialog, _) = Panel("Dialog", 0, clicks);
        var dialogModal = dialog.AddComponent<Modal>();
        var ad = new object();
        input.OpenModal(ad);
        host.Step();
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Empty(clicks);
        Assert.False(input.Reaches(dialog));

        dialog.SetActive(false);
        dialog.SetActive(true); // shown again: on top of the other
        host.Step();
        Assert.True(dialogModal.IsTop);
        input.CloseModal(ad);
        input.CloseModal(ad); // twice: nothing more
        host.Step();
        Assert.True(dialogModal.IsTop);
        host.Input.PressAt(270, 480).Release();
        host.Step();
        Assert.Equal(new[] { "Dialog" }, clicks);
        Assert.False(input.Reaches(game));
    }

    [Fact]
    public void What_is_drawn_over_the_modal_and_belongs_to_none_still_takes_presses_and_what_lies_below_does_not()
    {
        using var host = new PresentationHost();
        var clicks = new List<string>();
        var (_, below) = Panel("Game", 0, clicks);
        var (screen, _) = Panel("Screen", 10, clicks);
        var (banner, _) = Panel("Banner", 4000, clicks);
        // The modal is a part of the screen's canvas, beside the screen's own button.
        var sheet = new GameObject("Sheet", screen.transform);
        RectTransform.Of(sheet).Place(new Vector2(0.5f, 0.1f), new Vector2(400, 100));
        sheet.AddComponent<Image>();
        sheet.AddComponent<Button>().onClick.AddListener(() => clicks.Add("Sheet"));
        sheet.AddComponent<Modal>();
        host.Step();

        host.Input.PressAt(270, 480).Release();
        host.Step();
        banner.SetActive(false);
        host.Input.PressAt(270, 480).Release(); // the screen's button, then the game's below it: neither
        host.Step();
        var (lo, hi) = RectTransform.Of(sheet).GetScreenRect();
        host.Input.PressAt((lo + hi) / 2f).Release();
        host.Step();

        Assert.Equal(new[] { "Banner", "Sheet" }, clicks);
        Assert.True(below.IsAlive());
    }
}
