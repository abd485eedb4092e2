/// <summary>
/// Drives the menu state through clicks, taps and zone presses on a MenuRig and checks the stored
/// progress, the texts, the scene objects and the state requests that result. A test passes its
/// starting progress, and anything else that must exist before the menu is entered, as callbacks to
/// the rig; changes made to rig.Data later do not reach the buttons by themselves. Tweens and
/// cooldowns advance with stepped frames, so the waits between actions are part of each case. The
/// player and the item are reached through static instances, and the item must be read again after
/// a purchase or a choice because it is replaced.
/// </summary>
public sealed class MenuStateTests
{
    /// <summary>
    /// These are constants rather than static fields because InlineData accepts nothing but
    /// compile-time constants, and some of them are test parameters below.
    /// </summary>
    private const string Height = MenuScreen.UpgradeHeightButton;
    private const string Item = MenuScreen.UpgradeItemButton;
    private const string Money = MenuScreen.UpgradeMoneyButton;
    private const string Reset = MenuScreen.ResetButton;
    private const string ItemsButton = MenuScreen.ItemsCollectionButton;
    private const string Close = MenuScreen.ItemsCollectionClose;

    /// <summary>
    /// Inactive objects are included because the menu starts with the panel closed, which hides the
    /// sections. The index is the section's place in the hierarchy and equals the item index.
    /// </summary>
    private static string SectionLabel(MenuRig rig, int index) =>
        rig.Screen.GetComponentsInChildren<ItemSection>(includeInactive: true)[index].GetComponentInChildren<Button>(includeInactive: true)!
            .GetComponentInChildren<Text>(includeInactive: true)!.text;

    /// <summary>
    /// Compares the distance between the points instead of exact values, as tweened positions carry
    /// float error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    private static Button SectionButton(MenuRig rig, int index) =>
        rig.Screen.GetComponentsInChildren<ItemSection>(includeInactive: true)[index].GetComponentInChildren<Button>(includeInactive: true)!;

    [Fact]
    public void Fresh_progress_shows_the_level_2_prices_level_1_and_nothing_clickable()
    {
        using var rig = new MenuRig();
        Assert.Equal("0$", rig.TextOf(MenuScreen.MoneyText));
        foreach (var (button, price) in new[] { (Height, "245$"), (Money, "245$"), (Item, "350$") })
        {
            Assert.Equal(price, rig.TextOf(button + "/Cost Text"));
            Assert.Equal("Lvl 1", rig.TextOf(button + "/Level Text"));
            Assert.False(rig.Clickable(button), button);
        }
    }

    [Fact]
    public void The_best_total_shows_small_under_the_money_once_an_attempt_paid_and_not_before()
    {
        // The first rig is disposed within this statement, before the second one starts its own
        // runtime.
        using (var fresh = new MenuRig()) Assert.Equal("", fresh.TextOf(MenuScreen.BestText));
        // The file has to be on disk before the menu is entered, hence beforeEnter; by then
        // Runtime.Current is the rig's runtime and gives the data directory.
        using var rig = new MenuRig(beforeEnter: () =>
            RecordFiles.WriteBests(Path.Combine(Runtime.Current.Options.DataDirectory!, RecordFiles.BestsFileName), new PersonalBests { BestTotal = 1234 }));
        Assert.Equal("BEST 1234$", rig.TextOf(MenuScreen.BestText));
    }

    /// <summary>
    /// The rows sit on the price borders: 244 is one short of the 245 for height and money, and 350
    /// is exactly the item's price.
    /// </summary>
    [Theory]
    [InlineData(244, false, false, false)]
    [InlineData(245, true, true, false)] // a price equal to the money is affordable
    [InlineData(350, true, true, true)]
    public void Upgrades_are_clickable_exactly_when_their_price_is_at_most_the_money(int money, bool height, bool moneyUpgrade, bool item)
    {
        using var rig = new MenuRig(d => d.Money = money);
        Assert.Equal(money + "$", rig.TextOf(MenuScreen.MoneyText));
        Assert.Equal((height, moneyUpgrade, item), (rig.Clickable(Height), rig.Clickable(Money), rig.Clickable(Item)));
    }

    [Fact]
    public void Buying_height_with_245_grows_one_animated_block_with_the_build_effect_and_lifts_the_player_onto_the_new_roof()
    {
        using var rig = new MenuRig(d => d.Money = 245);
        var builder = rig.Level.Services.BuilderService;
        var before = builder.GetMainBuildingHeight();
        var player = Player.instance.GetTransform();
        var oldPosition = player.position;
        // Objects that are already scaled down before the click are noted, so that Except later
        // leaves the ones the purchase added.
        var still = MenuRig.Shrunken();

        rig.Click(Height);

        // 245 - 245 leaves 0, the tower goes from the default 9 blocks to 10, and the height level
        // from 1 to 2.
        Assert.Equal((0, 10, 2), (rig.Data.Money, rig.Data.Height, rig.Data.HeightLevel));
        Assert.True(builder.GetMainBuildingHeight() > before);
        // The new block rises from the one below; the roof rides up on it whole, with the player on it.
        var growing = Assert.Single(MenuRig.Shrunken().Except(still));
        // Width and depth are already full, so the block is shrunken in Y alone and grows upwards.
        Assert.Equal((1f, 1f), (growing.transform.localScale.X, growing.transform.localScale.Z));
        var effect = MenuRig.Root("Build VFX");
        Assert.True(effect.activeSelf);
        Assert.Equal(oldPosition, effect.transform.position);
        // GetPlayerPoint already gives the final roof while the player is still below it: the
        // building's data changes at once and the picture catches up.
        Assert.True(player.position.Y < builder.GetPlayerPoint().Y);
        Assert.Equal("0$", rig.TextOf(MenuScreen.MoneyText));
        Assert.Equal("Lvl 2", rig.TextOf(Height + "/Level Text"));
        Assert.Equal("350$", rig.TextOf(Height + "/Cost Text"));
        Assert.False(rig.Clickable(Height));
        // Looks in the middle of the animation: the player must be strictly between the old and
        // the new roof, with the item at the same offset beside it, so the two ride together.
        rig.Wait(0.1f);
        Assert.True(player.position.Y > oldPosition.Y && player.position.Y < builder.GetPlayerPoint().Y, "the player does not ride up");
        AssertNear(MenuState.ShowcaseOffset, PhysicalObject.instance.GetTransform().position - player.position);

        // About 0.4 s after the click the growth is over: the player stands on the roof point and
        // no new shrunken block remains.
        rig.Wait(0.3f);
        AssertNear(builder.GetPlayerPoint(), player.position);
        AssertNear(MenuState.ShowcaseOffset, PhysicalObject.instance.GetTransform().position - player.position);
        Assert.Empty(MenuRig.Shrunken().Except(still));
        Assert.False(rig.Reloaded);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_chosen_item_stands_whole_in_view_beside_the_player_and_a_new_one_shows_at_once(int width, int height)
    {
        var world = (RenderWorld?)null;
        // The screen size is set before the menu is entered, so the camera and the layout never
        // start from another size. The 5000 pays for the item bought below.
        using var rig = new MenuRig(d => { d.Money = 5000; }, beforeEnter: () =>
        {
            world = RenderWorld.Of(Runtime.Current);
            (world.ScreenWidth, world.ScreenHeight) = (width, height);
        });
        rig.Host.StepFrames(40); // the camera settles on the player
        var player = Player.instance.GetTransform().position;
        // Checks each renderer's bounding box by four of its corners, against the player's
        // position taken once above; that stays valid because no purchase here raises the roof.
        void AssertShown(IPhysicalObject item, string what)
        {
            var camera = Camera.main!;
            var renderers = item.GetTransform().gameObject.GetComponentsInChildren<Renderer>();
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                var b = r.bounds;
                // Standing on the roof, not hanging under its edge.
                Assert.True(b.min.Y > player.Y - 0.5f, $"{what}: '{r.name}' dips to {b.min.Y} under the roof at {player.Y}");
                Assert.True(b.min.X > player.X + 0.4f, $"{what}: '{r.name}' reaches into the avatar ({b.min.X} by {player.X})");
                foreach (var corner in new[] { b.min, b.max, new Vector3(b.min.X, b.max.Y, b.min.Z), new Vector3(b.max.X, b.min.Y, b.max.Z) })
                {
                    var s = camera.WorldToScreenPoint(corner);
                    // Z is tested as well because a point behind the camera can still project to
                    // coordinates inside the screen.
                    Assert.True(s.Z > 0f && s.X >= 0f && s.X <= width && s.Y >= 0f && s.Y <= height, $"{what}: '{r.name}' leaves the {width} x {height} view at {s}");
                }
            }
            Assert.True(Vector3.Distance(item.GetTransform().position, player) < 4f, $"{what} stands away from the player");
        }

        AssertShown(rig.Menu.CurrentPhysicalObject!, "the first item");
        rig.Click(Item);
        Assert.Equal(1, rig.Data.Item);
        AssertShown(rig.Menu.CurrentPhysicalObject!, "the bought item"); // the same frame as the purchase

        // Every item, the biggest too, chosen in the panel.
        rig.Data.ItemLevel = MenuState.MaxItemLevel;
        rig.Click(ItemsButton);
        // The taps aim at screen positions, so the panel gets time to settle first.
        rig.Wait(0.3f);
        var sections = rig.Screen.GetComponentsInChildren<ItemSection>();
        foreach (var section in sections) section.Unlock();
        for (var i = sections.Length - 1; i >= 0; i--)
        {
            rig.Tap(MenuRig.Centre(SectionButton(rig, i).transform));
            Assert.Equal(i, rig.Data.Item);
            AssertShown(rig.Menu.CurrentPhysicalObject!, $"item {i}");
        }
        // The panel must be closed and its tween finished before the press, since an open panel
        // blocks throws.
        rig.Click(Close);
        rig.Wait(0.3f);

        rig.PressZone();
        AssertNear(player + MenuState.ThrowOffset, rig.Menu.CurrentPhysicalObject!.GetTransform().position); // the throw takes it from the edge
    }

    [Fact]
    public void A_newcomer_sees_what_each_upgrade_buys_and_a_hand_at_the_tip_until_the_first_throw()
    {
        // Uses activeInHierarchy, so a part under a switched-off parent counts as hidden too.
        static bool Shown(MenuRig rig, string path) => rig.Part(path).gameObject.activeInHierarchy;
        string[] captions = [.. MenuScreen.UpgradeButtonNames.Select(b => MenuScreen.BottomButtons + "/" + b + "/" + MenuScreen.UpgradeCaptionName)];
        using (var rig = new MenuRig())
        {
            Assert.All(captions, c => Assert.True(Shown(rig, c), c));
            Assert.All(captions, c => Assert.NotEqual("", rig.Part(c).GetComponentInChildren<Text>()!.text));
            Assert.True(Shown(rig, MenuScreen.TapHand));
            // Above the buttons and clear of the zone, so a press on one neither buys nor throws.
            var zone = RectTransform.Of(rig.Part(MenuScreen.InteractiveZone).gameObject).GetScreenRect();
            foreach (var c in captions)
            {
                var (lo, hi) = RectTransform.Of(rig.Part(c).gameObject).GetScreenRect();
                Assert.True(hi.Y <= zone.min.Y, $"{c} reaches into the zone");
            }
            // The key is absent until the throw, not merely zero; the press itself writes it.
            Assert.False(rig.Level.Host.Runtime.Prefs.HasKey(MenuState.PlayedKey));
            rig.PressZone();
            Assert.Equal(1, rig.Level.Host.Runtime.Prefs.GetInt(MenuState.PlayedKey));
            rig.Wait(0.3f);
            Assert.Equal(Vector3.Zero, rig.Part(MenuScreen.TipText).localScale); // the hand went with the tip
        }
        // The callback ignores the progress data and writes the preference instead, early enough
        // for the menu to find it on entering.
        using (var rig = new MenuRig(_ => Prefs.SetInt(MenuState.PlayedKey, 1))) // after that throw
        {
            Assert.All(captions, c => Assert.False(Shown(rig, c), c));
            Assert.False(Shown(rig, MenuScreen.TapHand));
        }
        // Here the preference is missing, and the attempt number, above its default of 1, is what
        // hides the captions.
        using (var rig = new MenuRig(d => d.AttemptNum = 4)) // a player from before the hints
            Assert.All(captions, c => Assert.False(Shown(rig, c), c));
    }

    [Theory]
    [InlineData(6, 2)]  // 0.1 s after the first click: the cooldown swallows it
    [InlineData(16, 3)] // 0.3 s after: a second purchase
    public void Height_clicks_inside_the_quarter_second_cooldown_buy_once(int framesBetween, int heightLevel)
    {
        using var rig = new MenuRig(d => d.Money = 5000);
        rig.Click(Height);
        // The click itself takes two frames, a press and a release, so they are taken off: 6 means
        // 4 idle frames plus 2, or 0.1 s between clicks, and 16 means 14 plus 2, about 0.27 s and
        // just past the cooldown.
        rig.Host.StepFrames(framesBetween - 2);
        rig.Click(Height);
        Assert.Equal(heightLevel, rig.Data.HeightLevel);
        // Progress starts with 9 blocks at level 1 and each purchase adds one to both, so blocks
        // are level plus 8: level 3 gives 11.
        Assert.Equal(heightLevel + 8, rig.Data.Height);
    }

    [Fact]
    public void Two_purchases_inside_the_grow_animation_put_the_player_on_the_final_roof()
    {
        float expected;
        // The expected roof comes from a tower built with 11 blocks from the start, which is 9
        // plus the two purchases, and so involves no animation. This host is disposed before the
        // rig is made.
        using (var reference = new GameTestHost(height: 11, needObservation: false))
        {
            reference.Host.Step();
            expected = reference.Services.BuilderService.GetPlayerPoint().Y;
        }

        using var rig = new MenuRig(d => d.Money = 5000);
        rig.Click(Height);
        rig.Wait(0.3f - 2f / 60f); // the second click lands 0.3 s after the first, the roof still growing
        rig.Click(Height);
        Assert.Equal(11, rig.Data.Height);
        rig.Wait(0.5f);
        // If the second purchase took the half-grown roof as its base, or the first tween ended
        // last, the player would stop at another height.
        Assert.Equal(expected, Player.instance.GetTransform().position.Y, 3);
    }

    [Fact]
    public void Item_level_10_ignores_clicks_even_when_the_button_is_clickable()
    {
        // Item 9 is the last of ten, counted from 0. The money keeps the button clickable, so a
        // refused click can be put down to the level and not to the price.
        using var rig = new MenuRig(d => { d.ItemLevel = 10; d.Item = 9; d.Money = 20_000; });
        Assert.True(rig.Clickable(Item));
        var item = PhysicalObject.instance;
        rig.Click(Item);
        Assert.Equal((10, 9, 20_000), (rig.Data.ItemLevel, rig.Data.Item, rig.Data.Money));
        Assert.Same(item, PhysicalObject.instance);
    }

    [Fact]
    public void Buying_an_item_level_replaces_the_item_in_front_of_the_player_and_marks_it_active()
    {
        using var rig = new MenuRig(d => d.Money = 400);
        // Kept as the concrete type so that IsDestroyed can be read after the static instance has
        // moved on to the new item.
        var old = (PhysicalObject)PhysicalObject.instance;
        Assert.Equal("ACTIVE", SectionLabel(rig, 0));
        Assert.Equal("UNLOCK ON LVL 2", SectionLabel(rig, 1));

        rig.Click(Item);

        // 400 - 350 leaves 50. Item is an index from 0 and the level counts from 1, so level 2
        // selects item 1.
        Assert.Equal((2, 1, 50), (rig.Data.ItemLevel, rig.Data.Item, rig.Data.Money));
        Assert.True(old.IsDestroyed);
        var made = (PhysicalObject)PhysicalObject.instance;
        var items = Resources.Load<PhysicalObjectsConfig>(ItemContent.PhysicalObjectsConfigPath).physicalObjectsData;
        // A throwaway copy shows which name an instance of this template gets, so the test need
        // not know how names are formed. It is destroyed again before the scene is examined
        // further.
        var sample = EngineObject.Instantiate(Resources.Load<Template>(items[1].resPath));
        Assert.Equal(sample.name, made.gameObject.name);
        EngineObject.Destroy(sample);
        AssertNear(MenuState.ShowcaseOffset, made.transform.position - Player.instance.GetTransform().position);
        Assert.Equal(new[] { "CHOOSE", "ACTIVE", "UNLOCK ON LVL 3" }, Enumerable.Range(0, 3).Select(i => SectionLabel(rig, i)));
        Assert.Equal("Lvl 2", rig.TextOf(Item + "/Level Text"));
        Assert.Equal("50$", rig.TextOf(MenuScreen.MoneyText));
    }

    [Fact]
    public void Choosing_an_open_item_in_the_panel_puts_it_in_front_of_the_player_and_locked_ones_cannot_be_pressed()
    {
        // Level 2 opens the sections 0 and 1; section 2 is the first locked one.
        using var rig = new MenuRig(d => d.ItemLevel = 2);
        rig.Click(ItemsButton);
        rig.Wait(0.3f);
        Assert.False(SectionButton(rig, 2).IsInteractable());
        // A real tap on the locked button, besides reading its flag, shows that the chosen item
        // stays at 0.
        rig.Tap(MenuRig.Centre(SectionButton(rig, 2).transform));
        Assert.Equal(0, rig.Data.Item);

        rig.Tap(MenuRig.Centre(SectionButton(rig, 1).transform));
        Assert.Equal(1, rig.Data.Item);
        Assert.Equal(new[] { "CHOOSE", "ACTIVE" }, Enumerable.Range(0, 2).Select(i => SectionLabel(rig, i)));
        AssertNear(MenuState.ShowcaseOffset, PhysicalObject.instance.GetTransform().position - Player.instance.GetTransform().position);
    }

    [Fact]
    public void The_open_panel_blocks_throws_until_its_close_tween_completes()
    {
        using var rig = new MenuRig();
        var panel = rig.Part(MenuScreen.ItemsCollection).gameObject;
        var input = rig.Level.Services.InputService;
        Assert.False(panel.activeSelf); // the menu starts with the panel closed

        rig.Click(ItemsButton);
        Assert.True(panel.activeSelf);
        Assert.False(rig.Part(ItemsButton).gameObject.activeSelf);
        Assert.False(rig.Part("Tip Text").gameObject.activeSelf);
        // Opening the panel switches the input service off, and the zone press below must then
        // request nothing.
        Assert.False(input.Active);
        rig.PressZone();
        Assert.Empty(rig.Requests);

        rig.Click(Close);
        rig.PressZone(); // 2 frames into the 0.25 s close punch
        Assert.Empty(rig.Requests);
        Assert.True(panel.activeSelf);

        // The 0.25 s run on top of the frames already spent, so the close tween is over: the panel
        // goes, the items button and the tip return, and the input is on again.
        rig.Wait(0.25f);
        Assert.False(panel.activeSelf);
        Assert.True(rig.Part(ItemsButton).gameObject.activeSelf);
        Assert.True(rig.Part("Tip Text").gameObject.activeSelf);
        Assert.True(input.Active);
        rig.PressZone();
        Assert.Single(rig.Requests);
    }

    [Fact]
    public void A_press_in_the_zone_switches_to_camera_1_and_requests_the_throw_state_once_and_every_later_handler_does_nothing()
    {
        // With 5000 each upgrade is affordable, so the unchanged values at the end show that the
        // handlers refused and not the prices.
        using var rig = new MenuRig(d => d.Money = 5000);
        var cameras = rig.Level.Scene.Resolve<VirtualCamera[]>();
        var player = Player.instance.GetTransform();
        Assert.False(cameras[1].gameObject.activeSelf);

        rig.PressZone();

        Assert.True(cameras[1].gameObject.activeSelf);
        Assert.Same(player, cameras[1].Follow);
        Assert.Same(player, cameras[1].LookAt);
        var request = Assert.Single(rig.Requests);
        Assert.IsType<PhysicalObjectThrowState>(request.NextState);
        // The transition's coroutine is advanced by hand: its first step must yield the wait, and
        // the length can be read without letting the time pass.
        var wait = request.Transition.Exit();
        Assert.True(wait.MoveNext());
        Assert.Equal(MenuState.TransitionDuration, Assert.IsType<WaitForSeconds>(wait.Current).Seconds);

        // Still subscribed until EndExit, and deaf all the same.
        rig.PressZone();
        rig.Click(Height);
        rig.Click(Money);
        rig.Click(Item);
        rig.Click(ItemsButton);
        rig.Click(Reset);
        Assert.Single(rig.Requests);
        Assert.Equal((5000, 1, 1, 1), (rig.Data.Money, rig.Data.HeightLevel, rig.Data.MoneyLevel, rig.Data.ItemLevel));
        Assert.True(rig.Part(ItemsButton).gameObject.activeSelf);
        Assert.False(rig.Reloaded);

        var screen = rig.Screen;
        // The request is only recorded here, so the test ends the state itself; the frame after it
        // lets the destruction of the screen take effect.
        rig.Menu.EndExit();
        rig.Host.Step();
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void The_tip_pulses_to_1_1_after_a_second_and_shrinks_away_when_the_throw_starts()
    {
        using var rig = new MenuRig();
        var tip = rig.Part("Tip Text");
        // The pulse rests for the first second, then takes 0.5 s up and 0.5 s back: scale 1 at 1
        // s, 1.1 at 1.5 s and 1 at 2 s, compared to two decimals.
        rig.Wait(1f);
        Assert.Equal(1f, tip.localScale.X, 2);
        rig.Wait(0.5f);
        Assert.Equal(1.1f, tip.localScale.X, 2);
        rig.Wait(0.5f);
        Assert.Equal(1f, tip.localScale.X, 2); // back again: the loop goes back and forth

        rig.PressZone();
        rig.Wait(0.25f);
        Assert.Equal(Vector3.Zero, tip.localScale);
        rig.Wait(1f);
        Assert.Equal(Vector3.Zero, tip.localScale); // the pulse was killed, not just outrun
    }

    [Fact]
    public void Reset_returns_every_stored_value_to_its_default_and_reloads_the_scene()
    {
        using var rig = new MenuRig(d =>
        {
            d.Height = 30; d.HeightLevel = 4; d.Item = 2; d.ItemLevel = 3; d.AttemptNum = 7;
            d.MoneyLevel = 5; d.Money = 999; d.OpenedBuildingTypeIndex = 0; d.HitsCount = 12; d.TargetDestroyed = true;
        });
        // This preference is not part of the player data, so its removal shows that the reset also
        // clears the tip's flag.
        rig.Level.Host.Runtime.Prefs.SetInt("Fly State Tip Animation Played", 1);

        rig.Click(Reset);
        Assert.False(rig.Reloaded); // it asks first
        Assert.Equal(MenuState.ResetQuestion, MenuRig.Root(ConfirmDialog.RootName).transform.Find(ConfirmDialog.QuestionText)!.GetComponent<Text>()!.text);
        rig.Tap(MenuRig.Centre(MenuRig.Root(ConfirmDialog.RootName).transform.Find(ConfirmDialog.YesButton)!));

        Assert.True(rig.Reloaded);
        // A new service reads the values back from storage, so the check does not depend on the
        // object the rig holds. The tuple gives the defaults: 9 blocks, levels and attempt at 1,
        // the rest at 0 or false.
        var d = new PlayerDataService();
        Assert.Equal((9, 1, 0, 1, 1, 1, 0, 0, 0, false),
            (d.Height, d.HeightLevel, d.Item, d.ItemLevel, d.AttemptNum, d.MoneyLevel, d.Money, d.OpenedBuildingTypeIndex, d.HitsCount, d.TargetDestroyed));
        Assert.False(rig.Level.Host.Runtime.Prefs.HasKey("Fly State Tip Animation Played"));
    }

    [Fact]
    public void Reset_asks_first_and_no_escape_or_a_press_behind_the_question_erases_or_throws()
    {
        using var rig = new MenuRig(d => { d.Money = 999; d.HeightLevel = 4; });
        // Looks the dialog up on each call, because each press on Reset opens another one.
        // MenuRig.Root throws when no such root exists, and the test uses that to prove the dialog
        // is gone.
        Transform Dialog(string path) => MenuRig.Root(ConfirmDialog.RootName).transform.Find(path)!;

        rig.Click(Reset);
        Assert.False(rig.Level.Services.InputService.Active);
        // A press where the zone is, behind the dim backdrop: no throw, and the question stays.
        rig.PressZone();
        Assert.Empty(rig.Requests);
        Assert.NotNull(Dialog(ConfirmDialog.CardName));
        rig.Tap(MenuRig.Centre(Dialog(ConfirmDialog.NoButton)));
        // One more frame lets the closed dialog leave the scene before it is looked for.
        rig.Host.Step();
        Assert.Throws<InvalidOperationException>(() => MenuRig.Root(ConfirmDialog.RootName));
        Assert.True(rig.Level.Services.InputService.Active);

        rig.Click(Reset);
        // Press and release each get a frame of their own, so the key is seen going down and
        // coming up.
        rig.Input.PressKey(Key.Escape);
        rig.Host.Step();
        rig.Input.ReleaseKey(Key.Escape);
        rig.Host.Step();
        Assert.Throws<InvalidOperationException>(() => MenuRig.Root(ConfirmDialog.RootName));

        Assert.False(rig.Reloaded);
        Assert.Equal((999, 4), (rig.Data.Money, rig.Data.HeightLevel));
        rig.PressZone();
        Assert.Single(rig.Requests); // the zone answers again
    }

    [Fact]
    public void Reaching_the_types_max_height_opens_the_next_type_with_a_reload_and_no_block_animation()
    {
        const int firstMaxHeight = 5;
        // One level below the maximum, so a single purchase goes from 4 to 5 and reaches it.
        using var rig = new MenuRig(d => { d.HeightLevel = firstMaxHeight - 1; d.Money = 5000; });
        var progression = Resources.Load<BuildingTypeProgressionConfig>(CityContent.BuildingTypeProgressionPath);
        // Ties the constant above to the configuration: if the limit there changes, the test fails
        // here and not in a confusing later check.
        Assert.Equal(firstMaxHeight, progression.elements[0].maxHeight);
        rig.Click(Height);

        Assert.True(rig.Reloaded);
        Assert.Equal(1, rig.Data.OpenedBuildingTypeIndex);
        // The level is kept across the change of type, and the purchased block still counts: 9
        // becomes 10.
        Assert.Equal((progression.elements[0].maxHeight, 10), (rig.Data.HeightLevel, rig.Data.Height));
        Assert.Equal(5000 - 665, rig.Data.Money);
        rig.Host.StepFrames(3); // the new scene's bootstrap, then its own menu
        Assert.Empty(MenuRig.Shrunken());
        var main = rig.Level.Services.BuilderService;
        Assert.Same(progression.elements[1].buildingType, MenuRig.Root("Blocks Builder").transform.Find(BlocksBuilderService.MainBuildingName)!.GetComponent<BuildingMark>()!.buildingType);
        // Compared exactly, without a tolerance, because after a reload the player is placed on
        // the roof and no tween is involved.
        Assert.Equal(main.GetPlayerPoint(), Player.instance.GetTransform().position);
        Assert.Equal("Lvl " + progression.elements[0].maxHeight, rig.TextOf(Height + "/Level Text"));
    }

    [Fact]
    public void Past_the_last_type_a_height_purchase_keeps_growing_the_last_type_and_refreshes_the_buttons()
    {
        // The index equals the number of types, so it lies one past the last element, index 3: no
        // further type is left to open.
        const int types = 4;
        using var rig = new MenuRig(d => { d.OpenedBuildingTypeIndex = types; d.HeightLevel = 20; d.Money = 20_000; });
        Assert.Equal(types, Resources.Load<BuildingTypeProgressionConfig>(CityContent.BuildingTypeProgressionPath).elements.Length);
        // Asks the balance for the price of level 21, the one being bought from 20, and cuts it to
        // whole money.
        var price = (int)new UpgradesBalance().heightUpgradeCostFunc(21);
        var still = MenuRig.Shrunken();

        rig.Click(Height);

        Assert.False(rig.Reloaded);
        Assert.Equal((types, 21, 10, 20_000 - price), (rig.Data.OpenedBuildingTypeIndex, rig.Data.HeightLevel, rig.Data.Height, rig.Data.Money));
        Assert.Single(MenuRig.Shrunken().Except(still));
        Assert.Equal("Lvl 21", rig.TextOf(Height + "/Level Text"));
        Assert.Equal((20_000 - price) + "$", rig.TextOf(MenuScreen.MoneyText));
        // The expected state is derived from the next price, for level 22, so the test holds for
        // either outcome.
        Assert.Equal(rig.Data.Money >= new UpgradesBalance().heightUpgradeCostFunc(22), rig.Clickable(Height));
    }

    [Theory]
    [InlineData(Height)]
    [InlineData(Money)]
    [InlineData(Item)]
    public void A_button_left_clickable_by_money_spent_elsewhere_charges_nothing_and_turns_off(string button)
    {
        using var rig = new MenuRig(d => d.Money = 5000);
        Assert.True(rig.Clickable(button));
        // 100 is below the prices of 245 and 350, so a handler that trusted the button's state
        // would overspend; it has to compare the money again on the click.
        rig.Data.Money = 100; // behind the menu's back: the button still shows the old balance

        rig.Click(button);

        Assert.Equal((100, 1, 1, 1), (rig.Data.Money, rig.Data.HeightLevel, rig.Data.MoneyLevel, rig.Data.ItemLevel));
        Assert.False(rig.Clickable(button));
    }

    [Fact]
    public void Entering_turns_the_input_back_on_and_mutes_information_lines_but_not_errors()
    {
        // The input is turned off before the menu is entered, so finding it on afterwards shows
        // that entering did it.
        using var rig = new MenuRig(beforeEnter: () => InjectionSystem.For(Runtime.Current).ProjectContainer!.Resolve<IInputService>().Active = false);
        Assert.True(rig.Level.Services.InputService.Active);
        Assert.False(Log.InfoEnabled);
        Assert.True(Log.Enabled);
        Log.Info("chatter");
        Log.Error("a fault");
        Assert.DoesNotContain("chatter", rig.Level.Infos);
        Assert.Contains("a fault", rig.Level.Errors);
    }
}

/// <summary>
/// Runs without a MenuRig: the game host goes through its own states frame by frame, so the timing
/// of entering and leaving is the real one and EndExit is not called by the test.
/// </summary>
public sealed class MenuInTheGameTests
{
    [Fact]
    public void The_game_enters_the_menu_two_frames_after_the_bootstrap_and_leaves_it_a_quarter_second_after_a_press_in_the_zone()
    {
        using var level = new GameTestHost(needObservation: false);
        var input = new ScriptedInput();
        InputSystem.Of(level.Host.Runtime).Source = input;
        // Compares by name and skips destroyed objects, so it can be asked before the screen
        // exists.
        bool ScreenUp() => SceneManager.GetActiveScene().GetRootGameObjects().Any(g => g.name == MenuRig.ScreenName && !g.IsDestroyed);

        level.Host.StepFrames(2); // the bootstrap, then the menu's BeginEnter
        Assert.False(ScreenUp());
        // The log is already quiet after the first phase of entering, one frame before the screen
        // appears.
        Assert.False(Log.InfoEnabled);
        level.Host.Step(); // EndEnter
        Assert.True(ScreenUp());
        var screen = MenuRig.Root(MenuRig.ScreenName);
        Assert.Same(Player.instance.GetTransform(), level.Scene.Resolve<VirtualCamera[]>()[0].Follow);

        // The input is not released: the press alone starts the throw, as the camera shows one
        // frame later.
        input.PressAt(MenuRig.Centre(screen.transform.Find(MenuScreen.InteractiveZone)!));
        level.Host.Step();
        Assert.True(level.Scene.Resolve<VirtualCamera[]>()[1].gameObject.activeSelf);
        var frames = 0;
        // The limit of 60 frames ends the loop if the screen is not destroyed, and the range check
        // below then fails instead of the test hanging.
        while (!screen.IsDestroyed && frames < 60)
        {
            level.Host.Step();
            frames++;
        }
        Assert.InRange(frames, 15, 16); // 0.25 s at 60 frames a second, then EndExit takes the screen
    }
}
