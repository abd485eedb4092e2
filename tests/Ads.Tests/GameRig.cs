/*
 * Boots the game in its constructor and lets a test play it by advancing time, finding scene
 * objects by name and clicking them. The order of the constructor is the contract: SDK, static
 * flag, content, configuration and saved progress are all in place before scene 0 loads, because
 * loading it starts the game.
 */
namespace Ads.Tests;

/// <summary>The whole game on a headless runtime with a stand-in SDK of known settings, and scripted pointer input.</summary>
internal sealed class GameRig : IDisposable
{
    public const float Delta = 1f / 30f;
    public const string ConfigBanner = "c3d4e5f60718293a";

    public readonly TestHost Test;
    public readonly MaxSdkRuntime Sdk;

    public GameRig(MaxSdkSettings? settings = null, AdsConfig? config = null, bool needObservation = false, Action<IPlayerDataService>? progress = null,
        bool withInput = true)
    {
        Test = new TestHost(new RuntimeOptions { Seed = 77 }, withDataDirectory: true, delta: Delta);
        if (withInput) _ = Test.Input;
        Sdk = MaxSdkRuntime.Install(Test.Runtime, settings ?? SdkRig.Settings());
        // Static, so it outlives this rig; Dispose sets it back to true.
        BootstrapState.NeedObservation = needObservation;
        GameContent.Install(Test.Runtime);
        if (config is not null) Test.Runtime.Resources.Register(AdsConfig.PathInResources, () => config);
        progress?.Invoke(new PlayerDataService());
        Test.Runtime.Scenes.LoadNow(0);
    }

    public Runtime Runtime => Test.Runtime;
    public DiContainer Project => InjectionSystem.For(Runtime).ProjectContainer!;
    /// <summary>
    /// A new service on each read, as for the progress callback, so a test should not count on
    /// getting the same instance twice.
    /// </summary>
    public IPlayerDataService Data => new PlayerDataService();
    /// <summary>
    /// Null when the project container has no ads service bound.
    /// </summary>
    public IAdsService? Ads => Project.TryResolve(out IAdsService s) ? s : null;

    public void Seconds(float seconds) => Test.AdvanceSeconds(seconds);

    /// <summary>The first object of that name in the loaded scene, active or not.</summary>
    public GameObject? Find(string name) => Find(Runtime, name);

    public static GameObject? Find(Runtime runtime, string name)
    {
        foreach (var root in runtime.Scenes.Active.GetRootGameObjects())
        {
            var found = Find(root.transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? Find(Transform t, string name)
    {
        // Depth first, a parent before its children. With duplicate names the earliest in
        // hierarchy order wins.
        if (t.gameObject.name == name) return t.gameObject;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = Find(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// False both for an object that is missing and for one that is inactive, itself or through a
    /// parent.
    /// </summary>
    public bool Shown(string name) => Find(name)?.activeInHierarchy ?? false;

    public static Vector2 Centre(GameObject go)
    {
        // The midpoint of the screen rectangle: corners (100, 200) and (300, 260) give (200, 230).
        var (min, max) = RectTransform.Of(go).GetScreenRect();
        return (min + max) / 2f;
    }

    /// <summary>A press and release on an object's centre, in one frame.</summary>
    public void Click(GameObject go)
    {
        Test.Input.PressAt(Centre(go)).Release();
        Test.Step();
    }

    public IEnumerable<string> AdsLines => Test.Errors;

    public void Dispose()
    {
        BootstrapState.NeedObservation = true;
        Test.Dispose();
    }
}
