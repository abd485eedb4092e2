/*
 * Steps the host by chosen frame lengths and checks what the frame loop did. The order test writes
 * each stage into one shared journal, from an engine system and from components, and compares the
 * whole list, so a stage that is missing, extra or moved fails. The time tests read the Time
 * values after each step and count the fixed steps that ran. Helper components at the end of the
 * class supply the recorded calls.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class FrameLoopTests : RuntimeFixture
{
    /// <summary>
    /// The journal is shared by the system and the components, so it has to be cleared before each
    /// frame that is compared.
    /// </summary>
    private static List<string> J => Probe.Journal;

    [Fact]
    public void One_frame_runs_its_stages_in_the_documented_order()
    {
        Runtime.AddSystem(new StageSystem());
        Runtime.Scenes.Register(0, _ => J.Add("scene 0 built"));
        Runtime.Scenes.LoadNow(0);
        var stager = new GameObject("stager").AddComponent<Stager>();
        // The second frame loads scene 0 again; without this the stager would be destroyed with
        // the old scene and add its own lines.
        EngineObject.DontDestroyOnLoad(stager.gameObject);
        stager.Victim = new GameObject("victim");
        // The victim is here for its start and its destruction; its updates are kept out of the
        // journal.
        stager.Victim.AddComponent<Probe>().RecordUpdates = false;
        J.Clear();

        Host.Step(0.02f);
        Assert.Equal(new[]
        {
            "system.BeginFrame", "system.FixedStep", // nobody has started: no FixedUpdate yet
            "stager.Start", "stager.routine runs at once", "victim.Start",
            "stager.Update", "system.AfterUpdate",
            "system.AfterRoutines", // the routines and the invoke were scheduled this frame
            "stager.LateUpdate", "stager.AfterUpdates", "system.AfterAllUpdates",
            "system.EndFrame", "system.Draw",
        }, J);

        J.Clear();
        // Destroying and loading are both asked for in Update but carried out only after all the
        // update stages, the destroyed object first and then the scene.
        stager.DestroyAndLoad = true;
        Host.Step(0.02f);
        Assert.Equal(new[]
        {
            "system.BeginFrame",
            "stager.FixedUpdate", "system.FixedStep",
            "stager.Update", "system.AfterUpdate",
            "stager.next-frame routine", "stager.timed routine", "stager.Invoked", "system.AfterRoutines",
            "stager.LateUpdate",
            "stager.AfterUpdates", "system.AfterAllUpdates",
            "victim.OnDisable", "victim.OnDestroy", "system.ObjectDestroyed victim",
            "system.SceneUnloading", "scene 0 built", "system.SceneBuilt",
            "system.EndFrame", "system.Draw",
        }, J);
    }

    [Fact]
    public void Time_is_scaled_capped_at_a_third_of_a_second_and_kept_unscaled_beside()
    {
        // The cap applies to scaled time alone: deltaTime becomes 1/3 s while the unscaled clock
        // takes the full 0.5 s.
        Host.Step(0.5f);
        Assert.Equal(1f / 3f, Time.deltaTime);
        Assert.Equal(0.5f, Time.unscaledDeltaTime);
        Assert.Equal(1f / 3f, Time.time, 6);
        Assert.Equal(0.5f, Time.unscaledTime, 6);

        Time.timeScale = 0.5f;
        Host.Step(0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.unscaledDeltaTime);

        Time.timeScale = 0f;
        Host.Step(0.1f);
        Assert.Equal(0f, Time.deltaTime);
        // Scaled time is 1/3 + 0.1 × 0.5 + 0, while unscaled time is 0.5 + 0.1 + 0.1 = 0.7.
        Assert.Equal(1f / 3f + 0.05f, Time.time, 6);
        Assert.Equal(0.7f, Time.unscaledTime, 6);
        Assert.Equal(3, Time.frameCount);

        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = float.NaN);
    }

    /// <summary>
    /// The count is the whole number of 0.02 s steps in the scaled frame: 1 s is capped to 1/3 s,
    /// which holds 16, and 0.08 s at half speed is 0.04 s, which holds 2.
    /// </summary>
    [Theory]
    // frame delta, time scale, fixed steps due
    [InlineData(0.1f, 1f, 5)]
    [InlineData(1f, 1f, 16)]    // capped at 1/3 s
    [InlineData(0.08f, 0.5f, 2)]
    [InlineData(0.1f, 0f, 0)]   // frozen
    [InlineData(0.01f, 1f, 0)]
    public void Fixed_steps_are_0_02_s_of_scaled_time(float delta, float scale, int steps)
    {
        var counter = new GameObject("c").AddComponent<FixedCounter>();
        // FixedUpdate is not called before a component has started. A frame of zero length starts
        // it without adding time that would shift the count.
        Host.Step(0f); // start it
        Time.timeScale = scale;

        Host.Step(delta);

        Assert.Equal(steps, counter.Steps.Count);
        for (var i = 0; i < steps; i++)
        {
            // Inside a fixed step, Time.deltaTime reads the step length and Time.time the step's
            // own moment, so the third step sees 0.06.
            Assert.Equal(0.02f, counter.Steps[i].Delta);
            Assert.Equal(0.02f * (i + 1), counter.Steps[i].Time, 5);
        }
    }

    [Fact]
    public void A_fixed_step_must_be_positive()
    {
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = -0.02f);
        // The refused values must leave the old step length in place.
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void Target_frame_rate_is_kept_for_the_host()
    {
        Assert.Equal(-1, Application.targetFrameRate);
        Application.targetFrameRate = 60;
        Assert.Equal(60, Runtime.TargetFrameRate);
    }

    private sealed class StageSystem : EngineSystem
    {
        public override void BeginFrame() => J.Add("system.BeginFrame");
        public override void FixedStep(float dt) => J.Add("system.FixedStep");
        public override void AfterUpdate() => J.Add("system.AfterUpdate");
        public override void AfterRoutines() => J.Add("system.AfterRoutines");
        public override void AfterAllUpdates() => J.Add("system.AfterAllUpdates");
        public override void EndFrame() => J.Add("system.EndFrame");
        public override void Draw() => J.Add("system.Draw");
        public override void ObjectDestroyed(GameObject go) => J.Add($"system.ObjectDestroyed {go.name}");
        public override void SceneUnloading(Scene scene) => J.Add("system.SceneUnloading");
        public override void SceneBuilt(Scene scene, IReadOnlyList<Component> components) => J.Add("system.SceneBuilt");
    }

    /// <summary>
    /// Schedules its routines and invoke in Start, so their first results come at once or in the
    /// next frame. With DestroyAndLoad set, its Update asks for the destruction and the scene load.
    /// </summary>
    private sealed class Stager : Probe, IAfterUpdates
    {
        public GameObject? Victim;
        public bool DestroyAndLoad;

        /// <summary>
        /// Awake and OnEnable are emptied so that the base class records nothing for them.
        /// </summary>
        protected internal override void Awake() { }
        protected internal override void OnEnable() { }

        protected internal override void Start()
        {
            base.Start();
            StartRoutine(NextFrame());
            StartRoutine(Timed());
            Invoke(nameof(Invoked), 0f);
        }

        protected internal override void Update()
        {
            base.Update();
            if (!DestroyAndLoad) return;
            Destroy(Victim);
            SceneManager.LoadScene(0);
        }

        public void AfterUpdates() => Note("AfterUpdates");

        private void Invoked() => Note("Invoked");

        private IEnumerator NextFrame()
        {
            Note("routine runs at once");
            yield return null;
            Note("next-frame routine");
        }

        private IEnumerator Timed()
        {
            // The 0.01 s wait is shorter than the 0.02 s frame, so it is over by the next frame's
            // routine stage.
            yield return new WaitForSeconds(0.01f);
            Note("timed routine");
        }
    }

    private sealed class FixedCounter : Behaviour
    {
        public readonly List<(float Delta, float Time)> Steps = new();
        protected internal override void FixedUpdate() => Steps.Add((Time.deltaTime, Time.time));
    }
}
