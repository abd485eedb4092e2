/*
 * Plays one attempt at 60 frames a second and joins three views of each broken piece: its position
 * while recording, the pose stored in its track, and its position in the replay. The order
 * matters: the item and the obstacles are looked up once recording has begun, the aim is set after
 * that, and the live samples must be complete before the playback is sampled. Sampling happens
 * inside the conditions given to `StepUntil`, so waiting and measuring are one loop. The three
 * views are then matched by tracker time, not by frame number.
 */
using Haldmoor;
using RooftopDrop.Autoplay;

/// <summary>
/// A whole attempt played by the built-in player, aimed (test only) at the breakable obstacle nearest below
/// its throw: the item breaks it on its way down, and the replay puts the pieces where they were when recorded.
/// </summary>
public sealed class CityReactsEndToEndTests
{
    /// <summary>The built-in player, whose flight steering is replaced by arrow keys towards a chosen point.</summary>
    private sealed class AimedPlayer : IInputSource
    {
        private static readonly Key[] Arrows = [Key.Left, Key.Right, Key.Up, Key.Down];
        private readonly AutoplayPlayer player;
        /// <summary>
        /// Asked at each read, so the point may move or vanish; null leaves the built-in player's
        /// own arrow keys in place.
        /// </summary>
        public Func<Vector3?> Aim = () => null;
        public Transform? Item;

        public AimedPlayer(Runtime runtime, int seed) => player = new AutoplayPlayer(runtime, seed);

        public void Read(InputFrame frame)
        {
            // The built-in player fills the frame first. Only the arrows are replaced afterwards,
            // so whatever else it put into the frame stays.
            player.Read(frame);
            if (Aim() is not { } at || Item is null) return;
            foreach (var k in Arrows) frame.KeysHeld.Remove(k);
            // Each axis has a dead zone of 0.3, which keeps the item from being steered back and
            // forth over the point. An offset of 1.2 in X and -0.1 in Z holds Right alone.
            var d = at - Item.position;
            if (d.X > 0.3f) frame.KeysHeld.Add(Key.Right);
            if (d.X < -0.3f) frame.KeysHeld.Add(Key.Left);
            if (d.Z > 0.3f) frame.KeysHeld.Add(Key.Up);
            if (d.Z < -0.3f) frame.KeysHeld.Add(Key.Down);
        }

        public bool Rumble(float seconds, float strength) => false;
    }

    private sealed record Sample(float Time, Vector3 Position);

    /// <summary>
    /// An enabled recorder on a living piece is the sign of a break. Destroyed pieces are skipped,
    /// so an obstacle with no living pieces counts as unbroken here.
    /// </summary>
    private static bool Broken(DestroyableObstacle o) => o.childrenTrackableTransforms.Any(t => t.IsAlive() && t.enabled);

    [Fact]
    public void An_attempt_into_a_block_breaks_an_obstacle_and_the_replay_shows_its_pieces_where_they_were_recorded()
    {
        using var level = new GameTestHost(needObservation: false);
        var host = level.Host;
        host.Delta = 1f / 60f;
        host.Runtime.Prefs.SetInt(TipAnimation.prefsKey, 1);
        var input = new AimedPlayer(host.Runtime, seed: 3);
        InputSystem.Of(host.Runtime).Source = input;
        var tracker = () => Tracker.Instance!;

        host.StepUntil(() => tracker().IsRecording(), 60 * 20, "the flight");
        var item = ((PhysicalObject)PhysicalObject.instance).transform;
        // Only obstacles more than 20 units below the item qualify, which leaves some fall in
        // which to steer.
        var obstacles = SceneManager.GetActiveScene().GetRootGameObjects()
            .SelectMany(r => r.GetComponentsInChildren<DestroyableObstacle>())
            .Where(o => o.collider is not null && o.transform.position.Y < item.position.Y - 20f)
            .ToList();
        // Height is left out of the distance, because the arrows move the aim only in X and Z.
        var target = obstacles.MinBy(o => Horizontal(o.collider!.bounds.center - item.position))!;
        input.Item = item;
        // Once the target is broken the aim turns null and the built-in player steers again.
        input.Aim = () => Broken(target) ? null : target.collider!.bounds.center;

        // While recording: the pose of every recorded piece at the end of each frame.
        var live = new Dictionary<TrackableTransform, List<Sample>>();
        host.StepUntil(() =>
        {
            // All the obstacles are watched, not just the target, since the item may break others
            // on its way.
            foreach (var piece in obstacles.Where(Broken).SelectMany(o => o.childrenTrackableTransforms).Where(t => t.IsAlive()))
            {
                if (!live.TryGetValue(piece, out var samples)) live[piece] = samples = new List<Sample>();
                samples.Add(new Sample(tracker().CurrentTime, piece.transform.position));
            }
            // The end is tested after sampling, so the frame in which recording stops still adds
            // its poses.
            return !tracker().IsRecording();
        }, 60 * 60, "the end of the recording");
        Assert.True(Broken(target), $"the item missed '{target.name}'");
        Assert.True(level.Services.PlayerDataService.HitsCount >= 1);

        // The first replay view: the last 2 seconds at normal speed.
        var played = new Dictionary<TrackableTransform, List<Sample>>();
        host.StepUntil(() => tracker().IsPlaying(), 10, "the replay");
        // Kept at the last time seen: a tracker time below it means that the clock has been set
        // back.
        var clock = tracker().CurrentTime;
        host.StepUntil(() =>
        {
            // The second view starts the clock over again.
            if (!tracker().IsPlaying() || tracker().CurrentTime < clock) return true;
            clock = tracker().CurrentTime;
            // Pieces never sampled live are left out, as they would have nothing to be compared
            // with.
            foreach (var piece in live.Keys.Where(t => t.IsAlive()))
            {
                if (!played.TryGetValue(piece, out var samples)) played[piece] = samples = new List<Sample>();
                samples.Add(new Sample(clock, piece.transform.position));
            }
            return false;
        }, 60 * 5, "the end of the first replay view");

        var compared = 0;
        var travelled = 0f;
        foreach (var (piece, samples) in played)
        {
            Vector3? first = null;
            foreach (var entry in piece.GetTrackData())
            {
                var pose = (TrackableTransform.PosAndRot)entry.data!;
                // Times match within 0.001 s, far less than a frame of about 0.0167 s, so
                // neighbouring frames can't be confused. An entry lacking a sample on either side
                // is skipped, such as one recorded before the stretch that the replay shows.
                var shown = samples.FirstOrDefault(s => MathF.Abs(s.Time - entry.time) < 1e-3f);
                var recorded = live[piece].FirstOrDefault(s => MathF.Abs(s.Time - entry.time) < 1e-3f);
                if (shown is null || recorded is null) continue;
                Assert.True(Vector3.Distance(recorded.Position, pose.pos) < 1e-3f, $"{piece.name} at {entry.time}: recorded {recorded.Position}, stored {pose.pos}");
                Assert.True(Vector3.Distance(shown.Position, pose.pos) < 0.01f, $"{piece.name} at {entry.time}: replayed {shown.Position}, recorded {pose.pos}");
                compared++;
                first ??= pose.pos;
                // This is the greatest distance from the first compared pose, not the length of
                // the path.
                travelled = MathF.Max(travelled, Vector3.Distance(first.Value, pose.pos));
            }
        }
        // Unmatched entries are skipped silently, so without this count the loop could pass having
        // compared nothing.
        Assert.True(compared >= 3, $"only {compared} poses compared");
        // Pieces that never moved would match whatever the replay did.
        Assert.True(travelled > 0.5f, $"the compared pieces moved only {travelled}");
        Assert.Empty(level.Errors);
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
