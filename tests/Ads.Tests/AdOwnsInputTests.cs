/*
 * Opens the booster's ad over the menu, presses one key or pad button twice under it, and checks
 * that no throw starts and no settings panel opens. The ad is then closed and Enter must start a
 * throw, which shows that the press itself works and that the ad had held it back. Press turns
 * each theory name into input, and a visible interactive zone is the sign that no throw has begun.
 */
namespace Ads.Tests;

/// <summary>A full-screen ad over the menu owns the keys and the pad as well as the pointer, until it closes.</summary>
public class AdOwnsInputTests
{
    public static TheoryData<string> Presses => new() { "Enter", "Escape", "A", "B", "Start" };

    private static void Press(GameTestHost game, string what)
    {
        var input = game.Test.Input;
        switch (what)
        {
            case "Enter": input.PressKey(Key.Enter); break;
            case "Escape": input.PressKey(Key.Escape); break;
            default:
                input.SetGamepad(true);
                input.PressPad(what switch { "A" => GamepadButton.South, "B" => GamepadButton.East, _ => GamepadButton.Start });
                break;
        }
        game.Test.Step();
        // One frame has seen the button down. Releasing the lot and stepping once more lets the
        // game see it up, so the next call counts as a new press.
        input.ReleaseKey(Key.Enter).ReleaseKey(Key.Escape);
        foreach (var b in new[] { GamepadButton.South, GamepadButton.East, GamepadButton.Start }) input.ReleasePad(b);
        game.Test.Step();
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Keys_and_pad_under_the_booster_s_ad_neither_throw_nor_open_the_settings_and_the_menu_is_free_after_it(string press)
    {
        using var game = SdkRig.Game(progress: p => p.Money = 40);
        game.Test.StepUntil(() => game.Shown(AdsUIScreen.BoosterButtonName), 300, "the booster button");
        game.Click(game.Find(AdsUIScreen.BoosterButtonName)!);
        game.Test.Step();
        Assert.NotNull(game.Sdk.Showing);
        Assert.True(InputSystem.Current.AnyModalOpen);

        // Twice: Enter on the menu's tip would take the item, and the second Enter throw it.
        Press(game, press);
        Assert.Null(game.Find("Settings Panel"));
        Press(game, press);
        game.Seconds(0.5f);
        Assert.True(game.Shown(MenuScreen.InteractiveZone), $"{press} under the ad started a throw");
        Assert.Null(game.Find("Settings Panel"));

        // Lets the ad's countdown run out before its close button is clicked.
        game.Seconds(5f);
        game.Click(game.Runtime.GetSystem<MaxSdkRuntime>()!.CloseAdButton!.gameObject);
        game.Seconds(0.5f);
        Assert.Null(game.Sdk.Showing);
        Assert.False(InputSystem.Current.AnyModalOpen);
        Press(game, "Enter");
        game.Seconds(0.5f);
        Assert.False(game.Shown(MenuScreen.InteractiveZone), "Enter on the tip after the ad started no throw");
    }
}
