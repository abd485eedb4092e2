using Engine;

namespace RooftopDrop.Bench;

/// <summary>
/// A physics step of the real level, the menu's still city, at stored heights 9, 60, 1,000 and the highest
/// reachable one: the step should cost the same however many still bodies the tower holds. Prints the first
/// step after the build apart (it meets every new shape once), then the median and the slowest of the steps
/// after it, the bodies the last one simulated and the trigger pass's broad-phase queries in it.
/// </summary>
public sealed class TowerPhysicsBenchmark : IBenchmark
{
    private const int Steps = 20;

    public string Name => "tower-physics";

    public void Run(TextWriter output)
    {
        foreach (var height in new[] { 9, 60, 1_000, ProgressBounds.MaxHeight })
        {
            using var host = HeadlessGame.Start(seed: 1, frames: 1, height);
            var physics = PhysicsSystem.Of(host.Runtime);
            var dt = host.Runtime.Clock.FixedDeltaTime;
            var first = Measure.Samples(warmup: 0, 1, () => physics.FixedStep(dt))[0];
            var samples = Measure.Samples(warmup: 0, Steps, () => physics.FixedStep(dt));
            output.WriteLine($"physics step at stored height {height:N0} ({physics.BodyCount:N0} bodies, {physics.ColliderCount:N0} colliders): " +
                             $"first {first:F1} ms, then median {Measure.Median(samples):F3} ms, max {Measure.Percentile(samples, 100):F3} ms; " +
                             $"{physics.ActiveBodyCount:N0} bodies simulated, {physics.TriggerQueries:N0} trigger queries per step");
        }
    }
}
