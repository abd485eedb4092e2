/// <summary>The end-of-attempt popup owns the input while it shows; a full-screen overlay over it takes it in turn.</summary>
public sealed class PopupInputTests
{
    private const float Delta = 1f / 60f;

    private static Transform Popup => AttemptRig.Root("End Game Popup").transform;

    /// <summary>A full-screen ad as the ads SDK shows it: its own canvas on top, holding the pointer.</summary>
    private static Canvas Ad()
    {
        // The sorting order draws the ad over the popup, and the capture gives it the pointer. The
        // test has to undo the capture itself when the ad closes.
        var go = new GameObject("Ad");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 5000;
        RectTransform.Of(go).Stretch();
        go.AddComponent<Image>();
        InputSystem.Current.CapturePointer(canvas);
        return canvas;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void Under_an_ad_the_popup_takes_no_collect_and_after_it_collects_by_mouse_keys_or_pad(string how)
    {
        using var rig = new AttemptRig(Delta);
        rig.RunFromNextFrame(rig.NewEndGame());
        rig.Host.StepFrames(2);
        Assert.True(InputSystem.Current.AnyModalOpen, "the popup owns nothing");
        rig.Host.StepFrames(120); // the reveal is over: collect is clickable
        var loads = rig.Host.Runtime.Scenes.LoadCount;
        var collect = Popup.Find("Popup/Buttons/Collect Button")!.gameObject;

        // Each way is a press and a release with a frame after each, so the same gesture is tried
        // under the ad and after it.
        void Collect()
        {
            switch (how)
            {
                case "mouse": rig.Click(collect); return;
                case "keys":
                    rig.Input.PressKey(Key.Enter);
                    rig.Host.Step();
                    rig.Input.ReleaseKey(Key.Enter);
                    rig.Host.Step();
                    return;
                default:
                    // The pad has to be connected before its button can be pressed.
                    rig.Input.SetGamepad(true).PressPad(GamepadButton.South);
                    rig.Host.Step();
                    rig.Input.ReleasePad(GamepadButton.South);
                    rig.Host.Step();
                    return;
            }
        }

        var ad = Ad();
        Collect();
        // 60 frames are 1 s, longer than the 0.75 s between a collect and the reload, so a collect
        // taken under the ad would show in the load count.
        rig.Host.StepFrames(60);
        Assert.Equal(loads, rig.Host.Runtime.Scenes.LoadCount);
        Assert.False(Popup.Find("Bills Blast FX")!.gameObject.activeSelf, $"collected by {how} under the ad");

        // The pointer is released and the canvas hidden separately, then one frame passes before
        // the popup is tried again.
        InputSystem.Current.ReleasePointer(ad);
        ad.gameObject.SetActive(false);
        rig.Host.Step();
        Collect();
        Assert.True(Popup.Find("Bills Blast FX")!.gameObject.activeSelf, $"{how} did not collect once the ad closed");
        rig.Host.StepUntil(() => rig.Host.Runtime.Scenes.LoadCount > loads, 120, "the reload after collect");
    }
}
