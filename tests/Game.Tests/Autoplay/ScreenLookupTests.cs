using RooftopDrop.Autoplay;

public sealed class ScreenLookupTests
{
    [Fact]
    public void Only_the_screens_are_searched_and_an_object_found_is_kept_while_it_shows()
    {
        using var test = new TestHost();
        test.Runtime.Scenes.Register(0, _ => { });
        test.Runtime.Scenes.LoadNow(0);
        // A thing in the city with a screen object's name comes first in the scene, and is no screen.
        _ = new GameObject("Collect Button");
        var screen = new GameObject("Popup");
        screen.AddComponent<Canvas>();
        var panel = new GameObject("Panel", screen.transform);
        var button = new GameObject("Collect Button", panel.transform);

        Assert.Same(button, ScreenLookup.FindActive(test.Runtime, "Collect Button"));
        Assert.Same(button, ScreenLookup.FindActive(test.Runtime, "Collect Button"));
        panel.SetActive(false);
        Assert.Null(ScreenLookup.FindActive(test.Runtime, "Collect Button"));
        panel.SetActive(true);
        Assert.Same(button, ScreenLookup.FindActive(test.Runtime, "Collect Button"));

        // A new screen is searched as soon as it shows; a screen taken away takes its objects with it.
        var other = new GameObject("Menu");
        other.AddComponent<Canvas>();
        var zone = new GameObject("Interactive Zone", other.transform);
        Assert.Same(zone, ScreenLookup.FindActive(test.Runtime, "Interactive Zone"));
        EngineObject.Destroy(other);
        test.Step();
        Assert.Null(ScreenLookup.FindActive(test.Runtime, "Interactive Zone"));
        Assert.Same(button, ScreenLookup.FindActive(test.Runtime, "Collect Button"));
    }
}
