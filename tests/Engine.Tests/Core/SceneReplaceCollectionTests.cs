using System.Runtime.CompilerServices;

namespace Engine.Tests;

public class SceneReplaceCollectionTests
{
    private sealed class Holder : Behaviour
    {
        public byte[] Payload = [];
    }

    // Apart, so that no local of the test keeps the payload reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PayloadOfTheScene() =>
        new(EngineObject.FindFirstObjectByType<Holder>()!.Payload);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_load_that_replaces_a_scene_leaves_its_objects_collected_when_asked_to(bool collect)
    {
        Log.ToStandardError = false;
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.CollectAfterReplacing = collect;
        scenes.Register(0, _ => new GameObject("Holder").AddComponent<Holder>().Payload = new byte[64 * 1024]);
        var collections = GC.CollectionCount(2);
        scenes.LoadNow(0);
        // The first scene replaces nothing: no collection for it.
        if (collect) Assert.Equal(collections, GC.CollectionCount(2));
        host.Step(); // the scene plays a frame: its objects start
        var payload = PayloadOfTheScene();

        scenes.LoadNow(0);

        if (collect) Assert.False(payload.IsAlive, "the old scene's objects outlived the load");
        else Assert.True(GC.CollectionCount(2) > collections || payload.IsAlive, "a load not asked to collect collected anyway");
    }
}
