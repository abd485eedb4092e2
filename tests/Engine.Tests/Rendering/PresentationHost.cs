/*
 * Wraps a TestHost for the rendering tests and loads an empty scene on construction, so a test can
 * create objects straight away and then step frames. Disposing it disposes the TestHost, so hold
 * it in a using.
 */
namespace Engine.Tests;

/// <summary>A headless runtime with scripted input, stepping 1/16 s frames so times add up exactly.</summary>
public sealed class PresentationHost : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly TestHost test = new(delta: Dt);

    public PresentationHost()
    {
        _ = test.Input;
        Host.Runtime.Scenes.Register(0, _ => { });
        Host.Runtime.Scenes.LoadNow(0);
    }

    public HeadlessHost Host => test.Host;
    public ScriptedInput Input => test.Input;
    public Runtime Runtime => Host.Runtime;

    public void Step(int frames = 1) => Host.StepFrames(frames);

    /// <summary>Steps whole seconds' worth of frames.</summary>
    public void StepSeconds(float seconds) => test.AdvanceSeconds(seconds);

    /// <summary>
    /// Static, so scenes run by another host can use it too; the tag is what Camera.main looks for
    /// first.
    /// </summary>
    public static Camera MainCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public void Dispose() => test.Dispose();
}
