/*
 * Runs the raylib device and a real window under the engine's audio system. Whether a sound device
 * opens depends on the machine, so the first test accepts both outcomes and ties each to its log:
 * empty on success, a single line otherwise. The second shows that a window alone leaves the
 * runtime inaudible.
 */
namespace Engine.Tests;

/// <summary>raylib's device where the machine has one; the test hears nothing either way (every volume is zero).</summary>
public class RaylibAudioTests
{
    [Fact]
    public void The_raylib_device_opens_or_says_why_once_and_the_game_goes_on_silent()
    {
        using var test = new TestHost();
        var audio = AudioSystem.Of(test.Runtime);
        audio.MasterVolume = 0f;
        var device = new RaylibAudioBackend();
        var clip = new WaveBuilder(0.05f).Tone(0f, 0.05f, 440f, 440f, 1f, Waveform.Sine, Envelope.Percussive(0.001f, 0.01f)).ToClip("beep");
        var hum = new WaveBuilder(0.2f, loop: true).Tone(0f, 0.2f, 110f, 110f, 1f, Waveform.Sine, Envelope.Pad(0f, 0f)).ToClip("hum");

        var opened = audio.UseBackend(device);
        Assert.Equal(opened, audio.Audible);
        // The same calls run whether or not the device opened, so none of them may throw on a
        // device that failed to open.
        var loop = audio.StartLoop(hum);
        device.Play(clip, 0f, -1f, 1f);  // straight to the device, unheard
        test.StepFrames(10);
        loop.Stop();
        test.Runtime.Dispose();
        device.Close();  // a second close does nothing

        if (opened) Assert.Empty(test.Logged);
        else Assert.Contains("silent", Assert.Single(test.Logged).Message);
    }

    [WindowFact]
    public void A_window_opens_no_sound_device_of_its_own()
    {
        Log.ToStandardError = false;
        using var runtime = new Runtime();
        using var window = new WindowHost(runtime);
        runtime.Scenes.Register(0, _ => { });
        runtime.Scenes.LoadNow(0);
        window.Run(2);
        Assert.False(AudioSystem.Of(runtime).Audible);
    }
}
