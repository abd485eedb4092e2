/*
 * Builds the canvas and its controls in one pass, with Panel making each image and Label each
 * text. Behaviour is attached through listeners that capture local variables, so no state is kept
 * in the class. The fog slider writes straight to RenderSettings, while the joystick is only set
 * up here and is read by DemoDriver, which finds it by type.
 */
using System.Numerics;
using Engine;

namespace EngineDemo;

/// <summary>The demo's screen: every UI control, wired to something visible.</summary>
public static class DemoUI
{
    public static void Build()
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        RectTransform.Of(canvasGo);
        // The name matters: Panel slices sprites called "Panel", and the radius of 24 matches the
        // border it uses.
        var panelSprite = DemoPictures.RoundedPanel("Panel", 64, 24);
        var disc = DemoPictures.Disc("Disc");

        // Top bar: a label in a panel, pulsing with a yoyo tween.
        var top = Panel(canvasGo.transform, "Top Bar", panelSprite, new Color(0.1f, 0.12f, 0.2f, 0.75f), new Vector2(0.5f, 1f), new Vector2(1000, 170), new Vector2(0, -40));
        var money = Label(top.transform, "Money Text", "350$", 96, new Color(1f, 0.9f, 0.4f));
        money.transform.DOScale(1.1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetDelay(1f).SetAutoKill(false);

        // A faded group with a second label, its opacity from a canvas group.
        var group = Panel(canvasGo.transform, "Tip", panelSprite, new Color(1f, 1f, 1f, 0.9f), new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -240));
        var cg = group.AddComponent<CanvasGroup>();
        cg.alpha = 0.8f;
        Label(group.transform, "Tip Text", "DRAG TO AIM,\nFLICK TO THROW", 40, new Color(0.15f, 0.15f, 0.2f));

        // Slider bound to the fog distance.
        var sliderGo = Panel(canvasGo.transform, "Fog Slider", panelSprite, new Color(0.2f, 0.2f, 0.25f, 0.8f), new Vector2(0.5f, 0f), new Vector2(800, 60), new Vector2(0, 560));
        // The zero size makes Panel stretch the fill over the slider, so the anchor and offset
        // passed here are ignored.
        var fill = Panel(sliderGo.transform, "Fill", panelSprite, new Color(0.35f, 0.75f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var handle = Panel(sliderGo.transform, "Handle", disc, Color.white, new Vector2(0.5f, 0.5f), new Vector2(90, 90), Vector2.Zero);
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillRect = fill.GetComponent<RectTransform>();
        slider.handleRect = handle.GetComponent<RectTransform>();
        // Maps 0 to 1 onto a fog end of 80 to 480.
        slider.onValueChanged.AddListener(v => RenderSettings.fogEndDistance = 80f + v * 400f);
        // Set after the listener is added, and equal to the scene's starting fog: 80 + 0.45 * 400
        // = 260. Change one and the other should follow.
        slider.value = 0.45f;
        // Label stretches its text over the parent; the offset then lifts it 70 clear of the bar.
        Label(sliderGo.transform, "Label", "FOG", 36, Color.white).GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 70);

        // Two buttons: one counts clicks (with a punch), one is switched off to show the disabled look.
        var buttons = new GameObject("Bottom Buttons", canvasGo.transform);
        RectTransform.Of(buttons).Place(new Vector2(0.5f, 0f), new Vector2(1000, 200), new Vector2(0, 300));
        var layout = buttons.AddComponent<LayoutElement>();
        layout.minHeight = 220;
        // The two buttons are 470 wide and pinned to opposite ends of the 1000-wide row, which
        // leaves 60 between them.
        var countButton = Panel(buttons.transform, "Count Button", panelSprite, new Color(0.3f, 0.8f, 0.45f), new Vector2(0f, 0.5f), new Vector2(470, 180), Vector2.Zero);
        var countLabel = Label(countButton.transform, "Text", "CLICKS: 0", 56, Color.white);
        // Captured by the click listener, so the count lives as long as the button's listener and
        // starts at 0 with each build.
        var clicks = 0;
        var button = countButton.AddComponent<Button>();
        button.onClick.AddListener(() =>
        {
            clicks++;
            countLabel.text = $"CLICKS: {clicks}";
            countButton.transform.DOPunchScale(new Vector3(0.1f), 0.25f, 0, 0.5f);
            Haptics.Vibrate(50);
        });
        var offButton = Panel(buttons.transform, "Locked Button", panelSprite, new Color(0.9f, 0.45f, 0.35f), new Vector2(1f, 0.5f), new Vector2(470, 180), Vector2.Zero);
        Label(offButton.transform, "Text", "LOCKED", 56, Color.white);
        offButton.AddComponent<Button>().interactable = false;

        // The joystick in the bottom-left corner.
        var stickGo = Panel(canvasGo.transform, "Joystick", disc, new Color(1f, 1f, 1f, 0.35f), new Vector2(0f, 0f), new Vector2(300, 300), new Vector2(60, 700));
        var knob = Panel(stickGo.transform, "Handle", disc, new Color(1f, 1f, 1f, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero);
        // The knob lies over the joystick's disc; without this it would catch the presses meant
        // for the joystick beneath.
        knob.GetComponent<Image>()!.raycastTarget = false;
        var stick = stickGo.AddComponent<Joystick>();
        stick.handle = knob.GetComponent<RectTransform>();
        stick.normalColor = Color.white;
    }

    /// <summary>An image in a rectangle pinned at <paramref name="anchor"/> of the parent (a zero size stretches).</summary>
    private static GameObject Panel(Transform parent, string name, Sprite sprite, Color color, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        // Only an exact zero in both directions stretches; a size with one zero side is still
        // placed at the anchor.
        if (size == Vector2.Zero) rt.Stretch();
        else rt.Place(anchor, size, offset);
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        // Slicing keeps the rounded corners in shape when a 64-pixel sprite is drawn as wide as
        // 1000. Discs are left out and scale as a whole.
        if (sprite.name == "Panel") { img.sliceBorder = 24; img.sliceScale = 1.5f; }
        return go;
    }

    /// <summary>
    /// The text fills its parent, so the parent's size decides its area. It ignores raycasts, so a
    /// press on a button's caption reaches the button.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        var go = new GameObject(name, parent);
        RectTransform.Of(go).Stretch();
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}
