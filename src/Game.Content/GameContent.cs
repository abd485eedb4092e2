/// <summary>Registers the game's systems, templates and scenes on a runtime; the executable and the tests start here.</summary>
public static class GameContent
{
    public const string ProjectContextName = "Project Context";
    public const string GameConfigPath = "Configs/GameConfig";
    /// <summary>The app's bundle identifier (the revenue report sends it).</summary>
    public const string BundleIdentifier = "com.corvanta.rooftopdrop";

    /// <summary>
    /// The game on <paramref name="runtime"/>. A <paramref name="prepared"/> start hands over what it painted ahead;
    /// it belongs to this runtime alone (a sprite carries the texture of one window).
    /// </summary>
    public static void Install(Runtime runtime, ContentPreparation? prepared = null)
    {
        runtime.Identifier = BundleIdentifier;
        if (prepared?.Resources != runtime.Resources) GameResources.Configure(runtime.Resources);
        GameLayers.Define();
        InjectionSystem.For(runtime);
        runtime.Resources.RegisterTemplate(InjectionSystem.ProjectContextPath, BuildProjectContext);
        runtime.Resources.RegisterTemplate(ScreenFadeTransition.ScreenFadeResPath, BuildScreenFade);
        CityContent.Register(runtime.Resources);
        ItemContent.Register(runtime.Resources, prepared);
        var menuScreen = new MenuScreenTemplate(prepared?.Menu);
        runtime.Resources.RegisterTemplate(LevelScene.MenuScreenPath, menuScreen.Build);
        runtime.Resources.Register(LevelScene.LockSpritePath, LockSpriteTemplate.Paint);
        runtime.Resources.RegisterTemplate(LevelScene.ReplayScreenPath, ReplayScreenTemplate.Build);
        runtime.Resources.RegisterTemplate(LevelScene.EndGamePopupPath, EndGamePopupTemplate.Build);
        runtime.Resources.RegisterTemplate(LevelScene.ClapperPath, ClapperTemplate.Build);
        runtime.Resources.RegisterTemplate(SettingsPanel.ResPath, SettingsPanelTemplate.Build);
        runtime.Resources.RegisterTemplate(StatsPanel.ResPath, StatsPanelTemplate.Build);
        runtime.Resources.RegisterTemplate(PauseMenu.OverlayResPath, PauseOverlayTemplate.Build);
        runtime.Resources.RegisterTemplate(ConfirmDialog.ResPath, ConfirmDialogTemplate.Build);
        ThrowScreenTemplate.Register(runtime.Resources);
        FlightScreenTemplate.Register(runtime.Resources);
        runtime.Scenes.Register(0, _ =>
        {
            // Painting the menu's sprites took a frame of 50-90 ms when the menu first showed, a second after the load.
            menuScreen.PaintOnce();
            runtime.Resources.Load<Sprite>(LevelScene.LockSpritePath);
            LevelScene.Build();
        });
    }

    /// <summary>A canvas over everything with a black, at first transparent, full-screen "Cover".</summary>
    private static GameObject BuildScreenFade(Transform? parent)
    {
        var root = new GameObject("Screen Fade");
        root.AddComponent<Canvas>().sortingOrder = 1000;
        RectTransform.Of(root).Stretch();
        var cover = new GameObject(ScreenFadeTransition.CoverName, root.transform);
        RectTransform.Of(cover).Stretch();
        cover.AddComponent<Image>().color = Color.black.WithAlpha(0f);
        return root;
    }

    private static GameObject BuildProjectContext(Transform? parent)
    {
        var go = new GameObject(ProjectContextName);
        go.AddComponent<ProjectContext>();
        go.AddComponent<ProjectBootstrapInstaller>().sounds = GameSounds.Set;
        // Project-wide: the ads service and its SDK subscriptions are never torn down, so once per run.
        go.AddComponent<AdsInstaller>();
        // Under the run-wide context, so the hint survives scene loads and introduces each device once.
        InputHint.Build(go.transform);
        Toast.Build(go.transform);
        return go;
    }
}
