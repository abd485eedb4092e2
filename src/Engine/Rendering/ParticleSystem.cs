using System.Numerics;

namespace Engine;

/// <summary>
/// Simple particles: emitted over time and in bursts during <see cref="duration"/> (after
/// <see cref="startDelay"/>), flying from the object within a cone around its up axis, shrinking or
/// growing and changing colour over their life. Plays when its object is activated, stops when it is
/// deactivated. Runs on scaled time; its own random numbers leave the game's generator alone.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    internal readonly List<Particle> Alive = new();
    private readonly Random random = new(12345);
    private float cycleTime;
    private float delayLeft;
    private float emitCarry;
    private int nextBurst;
    private bool emittingNow;

    public float duration { get; set; } = 1f;
    public bool loop { get; set; }
    public float startDelay { get; set; }
    public float startLifetime { get; set; } = 1f;
    public float startSpeed { get; set; } = 5f;
    /// <summary>Extra random speed in [0, this) added per particle.</summary>
    public float startSpeedRandom { get; set; }
    public float startSize { get; set; } = 0.5f;
    public Color startColor { get; set; } = Color.white;
    /// <summary>Colour multiplier at the end of a particle's life (lerped from white).</summary>
    public Color endColor { get; set; } = Color.white.WithAlpha(0f);
    /// <summary>Size multiplier at the end of a particle's life (lerped from 1).</summary>
    public float endSizeMultiplier { get; set; } = 1f;
    /// <summary>Particles per second while emitting.</summary>
    public float rateOverTime { get; set; } = 10f;
    public List<ParticleBurst> bursts { get; } = new();
    /// <summary>Half-angle in degrees of the emission cone around the object's up axis.</summary>
    public float coneAngle { get; set; } = 25f;
    /// <summary>Multiplies world gravity (0, -9.81, 0).</summary>
    public float gravityModifier { get; set; }
    public int maxParticles { get; set; } = 1000;
    public bool playOnAwake { get; set; } = true;

    public bool isPlaying { get; private set; }
    public bool isEmitting => isPlaying && emittingNow;
    public int particleCount => Alive.Count;
    /// <summary>Seconds into the current cycle (after the start delay).</summary>
    public float time => cycleTime;

    public void Play()
    {
        bursts.Sort((a, b) => a.time.CompareTo(b.time));
        isPlaying = true;
        emittingNow = true;
        cycleTime = 0f;
        delayLeft = startDelay;
        emitCarry = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; particles in the air live out their time.</summary>
    public void Stop()
    {
        isPlaying = false;
        emittingNow = false;
    }

    public void Clear() => Alive.Clear();

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var rot = transform.rotation;
        for (var i = 0; i < count && Alive.Count < maxParticles; i++)
        {
            var dir = Vector3.Transform(RandomInCone(coneAngle), rot);
            Alive.Add(new Particle
            {
                Position = origin,
                Velocity = dir * (startSpeed + (float)random.NextDouble() * startSpeedRandom),
                Lifetime = startLifetime,
                Size = startSize,
            });
        }
    }

    private Vector3 RandomInCone(float halfAngleDeg)
    {
        var cosMax = MathF.Cos(Mathf.Clamp(halfAngleDeg, 0f, 180f) * MathF.PI / 180f);
        var z = 1f - (float)random.NextDouble() * (1f - cosMax);
        var phi = (float)random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Add(RenderWorld.Current.Particles, this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Current.Particles.Remove(this);
        Stop();
        Clear();
    }

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var gravity = new Vector3(0, -9.81f * gravityModifier, 0);
        for (var i = Alive.Count - 1; i >= 0; i--)
        {
            var p = Alive[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { Alive.RemoveAt(i); continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            Alive[i] = p;
        }
        if (!isPlaying || !emittingNow) return;

        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f) return;
            dt = -delayLeft; // the part of the frame after the delay
            delayLeft = 0f;
        }

        var end = cycleTime + dt;
        while (true)
        {
            var stop = MathF.Min(end, duration);
            while (nextBurst < bursts.Count && bursts[nextBurst].time <= stop)
            {
                if (bursts[nextBurst].time >= cycleTime || cycleTime == 0f) Emit(bursts[nextBurst].count);
                nextBurst++;
            }
            emitCarry += (stop - cycleTime) * rateOverTime;
            var n = (int)emitCarry;
            if (n > 0) { Emit(n); emitCarry -= n; }
            cycleTime = stop;
            if (end < duration) break;
            if (!loop) { emittingNow = false; break; }
            end -= duration;
            cycleTime = 0f;
            nextBurst = 0;
            if (end <= 0f) break;
        }
    }

    protected internal override void LateUpdate()
    {
        // A finished one-shot counts as stopped once its last particle is gone.
        if (isPlaying && !emittingNow && Alive.Count == 0) isPlaying = false;
    }
}
