namespace Engine.Tests;

public class SystemsAddedAtSceneLoadTests
{
    /// <summary>Adds another system while a scene is built, as an injected service touching a lazily made system does.</summary>
    private sealed class Adder : EngineSystem
    {
        public Late? Added;
        public override void SceneBuilt(Scene scene, IReadOnlyList<Component> components) => Added ??= Runtime.AddSystem(new Late());
        public override void SceneUnloading(Scene scene) => Runtime.AddSystem(new Late());
    }

    private sealed class Late : EngineSystem
    {
        public int Built;
        public override void SceneBuilt(Scene scene, IReadOnlyList<Component> components) => Built++;
    }

    [Fact]
    public void A_system_added_while_a_scene_is_built_or_unloaded_does_not_break_the_load()
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Register(0, _ => new GameObject("Only"));
        var adder = host.Runtime.AddSystem(new Adder());

        host.Runtime.Scenes.LoadNow(0); // adding while the load walks its systems used to throw
        host.Runtime.Scenes.LoadNow(0);

        Assert.Equal(2, host.Runtime.Scenes.LoadCount);
        // Added during the first build, it still saw that build, then the second.
        Assert.Equal(2, adder.Added!.Built);
    }
}
