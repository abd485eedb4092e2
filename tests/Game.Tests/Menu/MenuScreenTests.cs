/// <summary>The menu screen template and its widgets on their own, without the level.</summary>
public sealed class MenuScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no test sees a screen size, input or
    /// object left by another; Dispose ends the host afterwards.
    /// </summary>
    private readonly GameTestHost game = new(new RuntimeOptions(), load: false);
    private readonly HeadlessHost host;
    private readonly ScriptedInput input;

    public MenuScreenTests()
    {
        host = game.Host;
        input = game.Input;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Sets the screen size before the template is instantiated and then runs one frame, so that
    /// callers measure rectangles laid out for that size. The default of 540 x 960 is 9:16.
    /// </summary>
    private GameObject MakeScreen(int width = 540, int height = 960)
    {
        var world = RenderWorld.Of(host.Runtime);
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        var screen = EngineObject.Instantiate(Resources.Load<Template>(LevelScene.MenuScreenPath));
        host.Step();
        return screen;
    }

    /// <summary>
    /// Corners are in screen pixels with Y growing upwards: lo is the lower left, hi the upper
    /// right.
    /// </summary>
    private static (Vector2 lo, Vector2 hi) RectOf(Component c) => RectTransform.Of(c.gameObject).GetScreenRect();

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: with one
    /// ending at X 100 and the next starting at 100, 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap((Vector2 lo, Vector2 hi) a, (Vector2 lo, Vector2 hi) b) =>
        a.lo.X < b.hi.X && b.lo.X < a.hi.X && a.lo.Y < b.hi.Y && b.lo.Y < a.hi.Y;

    /// <summary>
    /// Goes through the scripted input rather than calling the button, so a disabled or covered
    /// button can refuse the press. The point is the middle of the rectangle: (100, 40) to (300,
    /// 80) gives (200, 60).
    /// </summary>
    private void Tap(Component target)
    {
        var (lo, hi) = RectOf(target);
        input.PressAt((lo + hi) * 0.5f);
        host.Step();
        input.Release();
        host.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(900, 600)]   // landscape
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]  // narrower than 9:16
    [InlineData(360, 800)]
    public void The_interactive_zone_holds_the_tip_touches_no_button_of_the_menu_and_everything_stays_on_screen(int width, int height)
    {
        var screen = MakeScreen(width, height);
        var panel = screen.transform.Find(MenuScreen.ItemsCollection)!;
        Assert.True(panel.gameObject.activeSelf, "the panel is open in the template so that the menu can find its sections");

        var zone = RectOf(screen.transform.Find(MenuScreen.InteractiveZone)!.GetComponent<RectTransform>()!);
        Assert.True(zone.hi.Y - zone.lo.Y > height * 0.25f, "the zone keeps a good part of the screen");
        var buttons = screen.GetComponentsInChildren<Button>();
        // The search skips inactive objects, so the total of 18 depends on the panel being open,
        // as asserted above.
        Assert.Equal(5 + 1 + 1 + 1 + 10, buttons.Length); // bottom row, items button, settings and stats buttons, close button and ten sections
        // The open panel may reach into the zone: the menu switches the zone off while it is open.
        foreach (var part in buttons.Cast<Component>().Append(panel.GetComponent<Image>()!))
        {
            var rect = RectOf(part);
            // True for the panel itself, for its direct children such as the close button, and for
            // buttons one level deeper, inside a section. The null-conditional covers a part whose
            // parent is the root.
            var inPanel = part.transform == panel || part.transform.parent?.parent == panel || part.transform.parent == panel;
            if (!inPanel) Assert.False(Overlap(zone, rect), $"'{part.name}' overlaps the interactive zone at {width} x {height}");
            // Half a pixel of slack on each side absorbs rounding in the layout.
            Assert.True(rect.lo.X >= -0.5f && rect.lo.Y >= -0.5f && rect.hi.X <= width + 0.5f && rect.hi.Y <= height + 0.5f,
                $"'{part.name}' leaves the {width} x {height} screen: {rect}");
        }

        var row = new[] { MenuScreen.UpgradeHeightButton, MenuScreen.UpgradeItemButton, MenuScreen.UpgradeMoneyButton,
            MenuScreen.ResetButton, MenuScreen.ItemsCollectionButton }.Select(p => RectOf(screen.transform.Find(p)!.GetComponent<Button>()!)).ToArray();
        // Starting j after i compares each pair once and no button with itself; five buttons give
        // ten pairs.
        for (var i = 0; i < row.Length; i++)
        for (var j = i + 1; j < row.Length; j++)
            Assert.False(Overlap(row[i], row[j]), $"bottom buttons {i} and {j} overlap");
        // "TAP TO THROW" must throw when tapped: the tip lies inside the zone.
        var tip = RectOf(screen.transform.Find("Tip Text")!.GetComponent<Image>()!);
        Assert.True(tip.lo.X >= zone.lo.X && tip.lo.Y >= zone.lo.Y && tip.hi.X <= zone.hi.X && tip.hi.Y <= zone.hi.Y, $"the tip {tip} is outside the zone {zone}");
        // Below the avatar too: the roof down to the captions over the buttons answers a press.
        foreach (var caption in MenuScreen.UpgradeButtonNames.Select(b => screen.transform.Find(MenuScreen.BottomButtons + "/" + b + "/" + MenuScreen.UpgradeCaptionName)!))
        {
            // No menu state runs here to decide whether the captions show, so the test switches
            // each one on before measuring it.
            caption.gameObject.SetActive(true);
            var c = RectOf(caption.GetComponent<Image>()!);
            Assert.False(Overlap(zone, c), $"the caption '{caption.parent!.name}' overlaps the zone");
            // Together with the overlap check this pins the zone's lower edge from both sides: it
            // may not reach into a caption, nor start 5% of the height or more above it, which is
            // 48 pixels at 960.
            Assert.True(zone.lo.Y - c.hi.Y < 0.05f * height, "a dead band between the captions and the zone");
        }
        var money = RectOf(screen.transform.Find(MenuScreen.MoneyText)!.GetComponent<Text>()!);
        Assert.False(Overlap(zone, money));
        Assert.True(money.hi.Y <= height + 0.5f);
    }

    [Fact]
    public void Upgrade_button_shows_price_and_level_and_switches_look_with_affordability()
    {
        var screen = MakeScreen();
        var widget = screen.transform.Find(MenuScreen.UpgradeMoneyButton)!.GetComponent<UpgradeButton>()!;
        widget.UpdateCostText(1500);
        widget.UpdateLevelText(3);
        Assert.Equal("1500$", widget.transform.Find("Cost Text")!.GetComponent<Text>()!.text);
        Assert.Equal("Lvl 3", widget.transform.Find("Level Text")!.GetComponent<Text>()!.text);

        var image = widget.GetComponent<Image>()!;
        var button = widget.GetComponent<Button>()!;
        widget.SetActive(false);
        Assert.Equal((false, widget.inactiveSprite), (button.interactable, image.sprite));
        widget.SetActive(true);
        Assert.Equal((true, widget.activeSprite), (button.interactable, image.sprite));
        // Without this the two sprite checks above would pass even if the look did not change.
        Assert.NotSame(widget.activeSprite, widget.inactiveSprite);
    }

    [Fact]
    public void A_locked_item_section_reads_unlock_on_lvl_shows_the_padlock_and_cannot_be_pressed()
    {
        var screen = MakeScreen();
        // Index 3 is the fourth section, which matches the level 4 given to Lock below: a
        // section's unlock level is its index plus one.
        var section = screen.GetComponentsInChildren<ItemSection>()[3];
        var icon = ItemContent.IconPaths[3];
        section.Init(icon, LevelScene.LockSpritePath);
        Assert.Same(Resources.Load<Sprite>(icon), section.transform.Find(ItemSection.ItemIconName)!.GetComponent<Image>()!.sprite);
        var button = section.GetComponentInChildren<Button>()!;
        var label = button.GetComponentInChildren<Text>()!;
        var clicks = 0;
        section.AddOnClickListener(() => clicks++);

        // Lock comes after SetActive because both affect the label and the button's sprite, and
        // the locked look is the one to be read next. After Unlock, SetActive is called again
        // before "CHOOSE" is expected.
        section.SetActive(false);
        section.Lock(4);
        Assert.Equal("UNLOCK ON LVL 4", label.text);
        Assert.Same(Resources.Load<Sprite>(LevelScene.LockSpritePath), button.GetComponent<Image>()!.sprite);
        Tap(button);
        Assert.Equal(0, clicks);

        section.Unlock();
        section.SetActive(false);
        Assert.Equal(("CHOOSE", section.buttonInactiveSprite), (label.text, button.GetComponent<Image>()!.sprite));
        // The same tap that was ignored while locked now counts, which shows that the lock refused
        // it and not a badly aimed press.
        Tap(button);
        Assert.Equal(1, clicks);
        section.SetActive(true);
        Assert.Equal(("ACTIVE", section.buttonActiveSprite), (label.text, button.GetComponent<Image>()!.sprite));
    }

    [Theory]
    [InlineData(false, 1, 1)] // taps 0.05 s apart: one bounce
    [InlineData(false, 7, 2)] // 0.15 s apart: two
    [InlineData(true, 1, 1)]
    [InlineData(true, 7, 2)]
    public void Taps_closer_than_a_tenth_of_a_second_bounce_once(bool section, int framesBetweenTaps, int bounces)
    {
        var screen = MakeScreen();
        Component pressed;
        Transform bouncing;
        if (section)
        {
            var s = screen.GetComponentsInChildren<ItemSection>()[0];
            s.Init(ItemContent.IconPaths[0], LevelScene.LockSpritePath);
            pressed = s.GetComponentInChildren<Button>()!;
            bouncing = pressed.transform;
        }
        else
        {
            screen.transform.Find(MenuScreen.ItemsCollection)!.gameObject.SetActive(false); // open in the template, over the buttons
            pressed = screen.transform.Find(MenuScreen.UpgradeHeightButton)!.GetComponent<Button>()!;
            bouncing = pressed.transform;
        }

        var starts = 0;
        var resting = true;
        // Counts a bounce on the frame where the scale leaves exactly one after a frame at rest.
        // Later frames of the same bounce add nothing, so two bounces are told apart when a
        // watched frame at rest lies between them.
        void Watch()
        {
            var still = bouncing.localScale == Vector3.One;
            if (resting && !still) starts++;
            resting = still;
        }
        // A tap is a press frame and a release frame; the click comes with the release.
        Tap(pressed);
        Watch();
        // The second click comes framesBetweenTaps + 2 frames after the first, as its press and
        // release take a frame each: 1 gives 3 frames or 0.05 s, 7 gives 9 frames or 0.15 s at 60
        // frames a second.
        for (var i = 0; i < framesBetweenTaps; i++) { host.Step(); Watch(); }
        input.PressAt(RectOf(pressed).lo + Vector2.One * 4f);
        host.Step();
        Watch();
        input.Release();
        // Half a second of frames lets a late second bounce be counted and the last one end, so
        // that the scale can be compared with exactly one.
        for (var i = 0; i < 30; i++) { host.Step(); Watch(); }

        Assert.Equal(bounces, starts);
        Assert.Equal(Vector3.One, bouncing.localScale);
    }
}
