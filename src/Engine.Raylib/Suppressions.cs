using System.Diagnostics.CodeAnalysis;

// A batch's meshes are released by the batcher that owns the batch, whenever it drops or rebuilds one
// and when it is disposed itself; a batch never leaves it.
[assembly: SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable",
    Justification = "The static batcher disposes each batch's meshes itself.", Scope = "type", Target = "~T:Engine.StaticBatcher.Batch")]
