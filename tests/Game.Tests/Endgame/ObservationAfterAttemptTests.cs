/// <summary>
/// The clapper and the start-up flag: the bootstrap reads NeedObservation before the clapper clears it, so
/// the observation plays after every attempt (and at the first start) and never otherwise.
/// </summary>
public sealed class ObservationAfterAttemptTests
{
    private const float Delta = 1f / 60f;

    private static GameObject Clapper => AttemptRig.Root(ClapperScreen.RootName);

    [Theory]
    [InlineData(true)]  // the first start of the program
    [InlineData(false)] // after a reset or a new building type
    public void At_start_the_flag_chooses_the_observation_and_the_clapper_and_is_left_false(bool needObservation)
    {
        using var level = new GameTestHost(needObservation: needObservation);
        level.Host.Step();
        Assert.False(BootstrapState.NeedObservation);
        var camera0 = level.Scene.Resolve<VirtualCamera[]>()[0];
        // Straight to the menu, the bootstrap makes camera 0 follow the player; for the observation it only rises.
        Assert.Equal(!needObservation, camera0.Follow is not null);

        level.Host.StepUntil(() => Time.time >= LevelScene.ClapperDelay - 2 * Delta);
        Assert.False(Clapper.activeSelf);
        level.Host.StepFrames(3);
        Assert.Equal(needObservation, Clapper.activeSelf);
        level.Host.StepFrames(120);
        Assert.False(Clapper.activeSelf, "the clapper stays up");
    }

    [Fact]
    public void After_a_collected_attempt_the_observation_plays_and_the_menu_begins_1_s_later()
    {
        using var rig = new AttemptRig(Delta);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.Step();
        var popup = AttemptRig.Root("End Game Popup").transform;
        var collect = popup.Find(EndGamePopupScreen.CollectButton)!.gameObject;
        rig.Host.StepUntil(() => collect.GetComponent<Button>()!.interactable, 200);
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        rig.Click(collect);
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 200);
        Assert.True(BootstrapState.NeedObservation);

        rig.Host.Step(); // the new scene's first frame: its Game starts, then the clapper
        var sceneStart = Time.time;
        Assert.False(BootstrapState.NeedObservation);
        var camera0 = rig.Cameras[0];
        Assert.Null(camera0.Follow);
        var authoredY = camera0.transform.position.Y;

        rig.Host.StepUntil(() => camera0.transform.position.Y > authoredY + 0.01f, 30, "the observation's rise");
        var risingFrom = Time.time;
        Assert.Null(camera0.Follow);
        rig.Host.StepUntil(() => Clapper.activeSelf, 60, "the clapper");
        // The cells are chalked: the tower's level and the take just played.
        Assert.Equal(rig.Level.Services.PlayerDataService.HeightLevel.ToString(), Clapper.transform.Find("Board/SCENE " + ClapperClap.ValueName)!.GetComponent<Text>()!.text);
        Assert.NotEqual("", Clapper.transform.Find("Board/TAKE " + ClapperClap.ValueName)!.GetComponent<Text>()!.text);

        rig.Host.StepUntil(() => camera0.Follow is not null, 200, "the menu");
        // The rise's first visible step comes one frame after the observation's EndEnter.
        Assert.InRange(Time.time - risingFrom, ObservationState.TransitionDuration - Delta - 1e-4f, ObservationState.TransitionDuration + Delta + 1e-4f);
        Assert.Same(Player.instance.GetTransform(), camera0.Follow);
        Assert.True(Time.time - sceneStart > ObservationState.TransitionDuration);
        // The clap is over by the time the menu's tip and money show, and the balance is never blank.
        rig.Host.Step();
        Assert.False(Clapper.activeSelf, "the clapper hangs over the menu");
        var money = AttemptRig.Root(MenuScreen.RootName).transform.Find(MenuScreen.MoneyText)!;
        Assert.True(money.localScale.X >= 0.5f && money.GetComponent<Text>()!.text.EndsWith('$'), "the balance is blank as the menu comes up");
    }
}
