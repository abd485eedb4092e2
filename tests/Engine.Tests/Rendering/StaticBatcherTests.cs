namespace Engine.Tests;

public class StaticBatcherTests
{
    [Fact]
    public void SettledRenderersJoinABatchAndLeaveWhenTheyChange()
    {
        using var host = new PresentationHost();
        var box = Mesh.Box(1f);
        var material = new Material(Color.gray);
        var still = MeshRenderer.Create(new GameObject("Still"), box, material);
        var moving = MeshRenderer.Create(new GameObject("Moving"), box, material);
        var see = MeshRenderer.Create(new GameObject("Glass"), box, new Material(Color.white.WithAlpha(0.5f)));
        var batcher = new StaticBatcher();
        var renderers = RenderWorld.Current.Renderers;

        // The first look counts as a change; then it must stay put for the set number of frames.
        for (var i = 0; i <= StaticBatcher.StillFramesToBatch; i++)
        {
            moving.transform.position += Vector3.UnitX;
            batcher.Update(renderers);
        }
        Assert.True(still.BatchId >= 0);
        Assert.Equal(-1, moving.BatchId);
        Assert.Equal(-1, see.BatchId); // see-through materials are drawn on their own

        still.transform.position = new Vector3(0, 5, 0);
        batcher.Update(renderers);
        Assert.Equal(-1, still.BatchId);
        Assert.Empty(batcher.Batches);

        for (var i = 0; i < StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        Assert.True(still.BatchId >= 0);
        Assert.True(moving.BatchId >= 0);
        material.color = Color.red; // a material change sends both back to be drawn alone
        batcher.Update(renderers);
        Assert.Equal((-1, -1), (still.BatchId, moving.BatchId));

        for (var i = 0; i < StaticBatcher.StillFramesToBatch; i++) batcher.Update(renderers);
        still.enabled = false;
        batcher.Update(renderers);
        Assert.Equal(-1, still.BatchId);
        Assert.Single(batcher.Batches.Single().Members);
    }
}
