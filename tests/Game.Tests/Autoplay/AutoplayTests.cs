/*
 * Plays whole autoplay runs in a test host and checks the printed lines, the stored money, the hit
 * rate, the clearing of ended scenes and the stop on a logged error. Each test opens a Session,
 * which attaches an AutoplayRun and collects its attempt reports before the game loads. All but
 * the error test then call PlayToTheEnd, which steps frames until the run finishes, and judge the
 * reports afterwards.
 */
using System.Text.RegularExpressions;
using RooftopDrop.Autoplay;

public sealed class AutoplayTests
{
    /// <summary>
    /// Turns a stuck run into a failed assertion instead of an endless loop. The budget is pooled:
    /// 5 attempts share 18,000 frames, so a long one may use what a short one left.
    /// </summary>
    private const int FramesPerAttemptAtMost = 60 * 60;

    private sealed class Session : IDisposable
    {
        public readonly GameTestHost Game;
        public readonly TestHost Test;
        public readonly StringWriter Output = new();
        public readonly AutoplayRun Run;
        public readonly List<AttemptReport> Reports = new();

        public Session(int attempts, int seed, int? height = null)
        {
            // Loading is held back until the stored height is written and the run and its listener
            // are attached; otherwise the first attempt could start without them.
            Game = new GameTestHost(new RuntimeOptions { Seed = seed }, load: false);
            Test = Game.Test;
            if (height is { } stored) new PlayerDataService().Height = stored;
            Run = new AutoplayRun(Test.Runtime, attempts, seed, Output);
            Run.Player.AttemptFinished += Reports.Add;
            Game.Load();
        }

        public void PlayToTheEnd(int attempts, Action? eachFrame = null)
        {
            for (var frame = 0; frame < attempts * FramesPerAttemptAtMost && !Run.Finished; frame++)
            {
                Test.Host.Step();
                eachFrame?.Invoke();
            }
            // Checked before Finished, because a run ended by an error also counts as finished and
            // its message says more than the number of attempts.
            Assert.Null(Run.Failure);
            Assert.True(Run.Finished, $"only {Reports.Count} of {attempts} attempts finished");
        }

        public void Dispose()
        {
            Run.Dispose();
            Game.Dispose();
        }
    }

    [Fact]
    public void Seeded_attempts_print_one_line_each_and_the_stored_money_adds_up()
    {
        // The session is disposed before Play returns, so the second call starts again from no
        // money and attempt 1, and equal output shows that the seed alone decides the run.
        string Play()
        {
            using var session = new Session(5, seed: 3);
            session.PlayToTheEnd(5);

            var lines = session.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, lines.Length);
            Assert.All(lines, l => Assert.Matches(@"^attempt=\d+ height=\d+ hits=\d+ target=[01] reward=\d+ money=\d+$", l));
            Assert.Equal(Enumerable.Range(1, 5), session.Reports.Select(r => r.Attempt));
            var money = 0;
            foreach (var report in session.Reports)
            {
                Assert.True(report.Reward > 0, $"attempt {report.Attempt} paid nothing");
                // What the player spent since the last report: with 100 before, a reward of 50 and
                // 120 now, 30 went on purchases. A negative value would be money from nowhere.
                var spent = money + report.Reward - report.Money;
                Assert.True(spent >= 0, $"attempt {report.Attempt}: money {report.Money} is more than {money} + {report.Reward}");
                money = report.Money;
            }
            Assert.Equal(money, new PlayerDataService().Money);
            // The stored number is that of the next attempt, so five finished attempts leave 6.
            Assert.Equal(6, new PlayerDataService().AttemptNum);
            return session.Output.ToString();
        }

        Assert.Equal(Play(), Play());
    }

    [Theory]
    [InlineData(PlayerDataService.DefaultHeight, 1)]
    [InlineData(PlayerDataService.DefaultHeight, 4)]
    [InlineData(40, 2)]
    public void Aimed_throws_hit_something_in_most_attempts_and_a_target_now_and_then(int height, int seed)
    {
        const int attempts = 30;
        using var session = new Session(attempts, seed, height);
        // Purchases could change the height, and the last assertion needs it to stay as stored.
        // The hit threshold below comes to 18 of 30 attempts.
        session.Run.Player.Buys = false;
        session.PlayToTheEnd(attempts);

        var withHits = session.Reports.Count(r => r.Hits > 0);
        Assert.True(withHits >= attempts * 0.6f, $"only {withHits} of {attempts} attempts hit something at height {height}");
        Assert.Contains(session.Reports, r => r.Target);
        // Not one throw played over and over: the number of hits varies from attempt to attempt.
        Assert.True(session.Reports.Select(r => r.Hits).Distinct().Count() >= 3, "every attempt scored alike");
        Assert.All(session.Reports, r => Assert.Equal(height, r.Height));
    }

    [Fact]
    public void Thirty_attempts_leave_nothing_of_their_scenes_behind()
    {
        const int attempts = 30;
        using var session = new Session(attempts, seed: 11);
        var runtime = session.Test.Runtime;
        var endedScenes = new List<List<WeakReference<GameObject>>>();
        var stillAlive = new List<int>();
        var survivors = new List<int>();
        var loads = runtime.Scenes.LoadCount;
        session.Run.Player.AttemptFinished += _ => endedScenes.Add(Snapshot(runtime));
        session.PlayToTheEnd(attempts, () =>
        {
            // Only a frame in which a scene was loaded goes on to the costly collection below.
            if (runtime.Scenes.LoadCount == loads) return;
            loads = runtime.Scenes.LoadCount;
            survivors.Add(runtime.Scenes.Survivors.Count);
            // The recorder keeps the last recording (a few of the last scene's objects) until the next one
            // starts, so the scene that must be gone entirely is the one before the last.
            if (endedScenes.Count < 2) return;
            // The first pass queues unreachable objects that have finalizers, the wait runs these,
            // and the second pass reclaims what they held.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            stillAlive.Add(endedScenes[^2].Count(w => w.TryGetTarget(out _)));
        });

        // The first reload has no older scene to check and the last attempt may end without a
        // reload, which leaves 28 checks of 30.
        Assert.True(stillAlive.Count >= attempts - 2, $"only {stillAlive.Count} reloads checked");
        Assert.All(endedScenes, scene => Assert.True(scene.Count > 500, $"an ending scene had only {scene.Count} objects"));
        Assert.All(survivors, s => Assert.Equal(survivors[0], s));
        // Not one object of an older scene is still reachable: no registry, event or static kept it.
        Assert.All(stillAlive, alive => Assert.Equal(0, alive));
    }

    // Every object of the scene as the attempt ends, without holding any of them alive.
    private static List<WeakReference<GameObject>> Snapshot(Runtime runtime)
    {
        var into = new List<WeakReference<GameObject>>();
        foreach (var root in runtime.Scenes.Active.GetRootGameObjects()) Add(root.transform);

        void Add(Transform t)
        {
            into.Add(new WeakReference<GameObject>(t.gameObject));
            for (var i = 0; i < t.childCount; i++) Add(t.GetChild(i));
        }
        return into;
    }

    [Fact]
    public void An_exception_the_engine_only_logs_ends_the_run_with_its_message()
    {
        using var session = new Session(3, seed: 1);
        var thrower = new GameObject("Faulty").AddComponent<FaultyTicker>();
        // The steps themselves don't throw: the engine logs the exception, and the run picks it up
        // from there. PlayToTheEnd can't serve here, as it asserts that there is no failure.
        session.Test.Host.StepFrames(3);

        Assert.True(session.Run.Finished);
        Assert.Matches("FaultyTicker on 'Faulty' failed: InvalidOperationException: broken on purpose", session.Run.Failure);
        Assert.True(session.Test.Runtime.QuitRequested);
        GC.KeepAlive(thrower);
    }

    private sealed class FaultyTicker : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
