/*
 * Simulates particles in a packed array whose first count entries are live. Update passes the
 * frame time to Advance, which ages and moves the live particles, drops dead ones with Compact,
 * then has Emission work through the cycle and spawn new ones through EmitOne. Play resets the
 * cycle state that Emission reads; Stop and Pause mostly change flags. These calls reach child
 * systems through ForChildren, which passes withChildren as false so a child does not walk its own
 * children again. Enabled systems also sit in a static list that the renderer reads.
 */
using System.Numerics;

namespace Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Cone, Sphere, Box, Edge }
public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>A burst of particles at a time within each cycle of the system.</summary>
public struct Burst
{
    public float time;
    public int count;
    /// <summary>How many times it fires per cycle (0 or less: once).</summary>
    public int cycleCount;
    /// <summary>
    /// Seconds between repeats; EmitBetween raises smaller values to 1e-4.
    /// </summary>
    public float repeatInterval;
    public Burst(float time, int count) { this.time = time; this.count = count; cycleCount = 1; repeatInterval = 0.01f; }
    public Burst(float time, int count, int cycleCount, float repeatInterval) { this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval; }
}

/// <summary>
/// Emits, moves and ages particles each frame. The renderer draws <see cref="liveParticles"/> as
/// camera-facing billboards (positions via <see cref="GetWorldPosition"/>).
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Serializable]
    public sealed class MainModule
    {
        public float duration = 5f;
        public bool loop = true;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public bool playOnAwake = true;
        int max = 1000;
        /// <summary>
        /// Lowering this removes no live particles: EmitOne just refuses new ones until enough have
        /// died.
        /// </summary>
        public int maxParticles { get => max; set => max = Math.Max(0, value); }
    }

    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        public MinMaxCurve rateOverTime = 10f;
        readonly List<Burst> bursts = new();
        public int burstCount => bursts.Count;
        public void SetBursts(Burst[] list) { bursts.Clear(); bursts.AddRange(list); }
        /// <summary>
        /// An index equal to the count appends; a larger one throws.
        /// </summary>
        public void SetBurst(int index, Burst burst) { if (index == bursts.Count) bursts.Add(burst); else bursts[index] = burst; }
        public Burst GetBurst(int index) => bursts[index];
        public int GetBursts(Burst[] into) { int n = Math.Min(into.Length, bursts.Count); bursts.CopyTo(0, into, 0, n); return n; }
        internal List<Burst> list => bursts;
        /// <summary>Scalar read and write of the constant rate.</summary>
        public float rateOverTimeMultiplier { get => rateOverTime.constantMax; set => rateOverTime = value; }
    }

    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Cone half-angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>
        /// Base disc of the cone, ball of the sphere, or half the length of the edge; a box uses
        /// scale instead.
        /// </summary>
        public float radius = 1f;
        /// <summary>Box size.</summary>
        public Vector3 scale = Vector3.One;
        public Vector3 position;
        public Vector3 rotation;
    }

    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = new(1f, AnimationCurve.Linear(0, 1, 1, 1));
    }

    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = new(new Gradient());
    }

    public MainModule main { get; } = new();
    public EmissionModule emission { get; } = new();
    public ShapeModule shape { get; } = new();
    public SizeOverLifetimeModule sizeOverLifetime { get; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; } = new();

    // Live state is not copied to a clone: it starts empty and plays on its own.
    [NonSerialized] Particle[] particles = new Particle[16];
    /// <summary>
    /// Entries from this index on are leftovers and must not be read.
    /// </summary>
    [NonSerialized] int count;
    /// <summary>
    /// After a plain Stop, playing stays true with emitting false while the remaining particles
    /// live out their time.
    /// </summary>
    [NonSerialized] bool playing, paused, emitting;
    /// <summary>
    /// Seconds into the cycle, seconds of start delay still to wait, and the fraction of a particle
    /// the rate still owes.
    /// </summary>
    [NonSerialized] float cycleTime, delayLeft, rateCarry;
    /// <summary>
    /// Firings so far in this cycle, one entry per burst, in the same order as the emission list.
    /// </summary>
    [NonSerialized] int[] burstFired = Array.Empty<int>();
    [NonSerialized] Random random = new(1);
    uint seed;

    public bool useAutoRandomSeed { get; set; } = true;
    /// <summary>
    /// Restarts the random sequence; seeds above int.MaxValue wrap to negative ones.
    /// </summary>
    public uint randomSeed { get => seed; set { seed = value; random = new Random(unchecked((int)value)); } }

    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && count == 0;
    public bool isEmitting => playing && emitting && !paused;
    public int particleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, for drawing. Valid until the next update.</summary>
    public ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, count);

    public Vector3 GetWorldPosition(in Particle p)
        => main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    protected override void Awake()
    {
        // Replaces any seed set before Awake; turn useAutoRandomSeed off to keep a chosen one.
        if (useAutoRandomSeed) randomSeed = (uint)GetInstanceID() * 2654435761u;
    }

    static readonly List<ParticleSystem> enabledSystems = new();

    /// <summary>Every enabled particle system on an active object, for the renderer.</summary>
    public static IReadOnlyList<ParticleSystem> allEnabled => enabledSystems;

    internal static void ResetRegistry() => enabledSystems.Clear();

    protected override void OnEnable()
    {
        enabledSystems.Add(this);
        if (main.playOnAwake && !playing) Play();
    }

    /// <summary>
    /// Flags and particles are kept, so enabling a system that was playing carries on from there
    /// instead of calling Play again.
    /// </summary>
    protected override void OnDisable() => enabledSystems.Remove(this);

    public void Play(bool withChildren = true)
    {
        // Resuming keeps the cycle time, burst counts and rate carry as they were.
        if (paused) { paused = false; return; }
        // Playing a system that is already emitting does not restart its cycle. One that is
        // draining after Stop begins a new cycle while its old particles live on.
        if (!playing || !emitting)
        {
            cycleTime = 0;
            rateCarry = 0;
            delayLeft = main.startDelay.Evaluate(0, (float)random.NextDouble());
            if (burstFired.Length == emission.burstCount) Array.Clear(burstFired);
            else burstFired = new int[emission.burstCount];
            // Room for the bursts at once, so they come out without the buffer growing under them.
            EnsureCapacity(Math.Min(main.maxParticles, BurstParticles()));
        }
        playing = true;
        emitting = true;
        if (withChildren) ForChildren(ChildCall.Play);
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        emitting = false;
        paused = false;
        // Without clearing, playing is left on so that Update keeps ageing what remains; Advance
        // turns it off once the last particle is gone.
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) { count = 0; playing = false; }
        if (withChildren) ForChildren(ChildCall.Stop, stopBehavior: stopBehavior);
    }

    public void Pause(bool withChildren = true)
    {
        // A system that is not playing is never marked paused, so a later Play starts it properly
        // instead of taking the resume path.
        if (playing) paused = true;
        if (withChildren) ForChildren(ChildCall.Pause);
    }

    public void Clear(bool withChildren = true)
    {
        count = 0;
        if (withChildren) ForChildren(ChildCall.Clear);
    }

    public bool IsAlive(bool withChildren = true) => count > 0 || (playing && emitting);

    /// <summary>Emits <paramref name="emitCount"/> particles now, whether playing or not.</summary>
    public void Emit(int emitCount)
    {
        // These also move on a system that is not playing, because Update runs while count is
        // above zero. Those beyond maxParticles are dropped.
        for (int i = 0; i < emitCount; i++) EmitOne(0);
    }

    /// <summary>Advances the system by <paramref name="t"/> seconds now (also while paused).</summary>
    public void Simulate(float t, bool withChildren = true, bool restart = false)
    {
        // Play(false) leaves the children to the ForChildren call below, which hands restart on to
        // them.
        if (restart) { count = 0; playing = false; emitting = false; Play(false); }
        Advance(t);
        if (withChildren) ForChildren(ChildCall.Simulate, t, restart);
    }

    /// <summary>Copies live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int n = Math.Min(into.Length, count);
        Array.Copy(particles, into, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="size"/> entries (all when negative), up to the maximum.</summary>
    public void SetParticles(Particle[] from, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(from);
        int n = size < 0 ? from.Length : Math.Min(size, from.Length);
        n = Math.Min(n, main.maxParticles);
        EnsureCapacity(n);
        Array.Copy(from, particles, n);
        count = n;
        // Entries with no lifetime left are dropped, so count can end up below n.
        Compact();
    }

    protected override void Update()
    {
        if (!playing && count == 0) return;
        if (paused) return;
        float dt = main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Advance(dt);
    }

    void Advance(float dt)
    {
        dt *= main.simulationSpeed;
        // Written as a negation so that NaN stops here too, along with zero and negative steps.
        if (!(dt > 0)) return;
        // Age and move what is alive.
        Vector3 gravity = Engine.Physics.Physics.gravity;
        // Gravity is a world vector while local particles move in the system's frame, so the
        // system's rotation is undone first.
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local)
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(transform.rotation));
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            float g = main.gravityModifier.Evaluate(p.normalizedAge, Rand01(p.randomSeed));
            // Velocity changes before position, so the new speed applies to the whole step: from
            // rest, with gravity -10, g 1 and dt 0.1, velocity becomes -1 and the particle moves
            // -0.1.
            p.velocity += gravity * g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
        }
        // Runs before emission so that the dead free their places under maxParticles for this
        // step's new particles.
        Compact();

        if (playing && emitting) Emission(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Emission(float dt)
    {
        if (delayLeft > 0)
        {
            // The delay uses up only its share of the step: 0.3 left and a dt of 0.5 leave 0.2
            // seconds for emission.
            float used = Math.Min(delayLeft, dt);
            delayLeft -= used;
            dt -= used;
            if (dt <= 0) return;
        }
        // The floor makes each pass of the loop take at least a millisecond off end, so a zero
        // duration cannot loop forever.
        float duration = Math.Max(main.duration, 1e-3f);
        float start = cycleTime, end = cycleTime + dt;
        while (true)
        {
            // A step can cross cycle ends. With duration 5, cycleTime 4.8 and dt 0.5, the first
            // pass covers 4.8 to 5, the second 0 to 0.3, and cycleTime ends at 0.3.
            float segEnd = Math.Min(end, duration);
            EmitBetween(start, segEnd, end);
            if (end < duration) { cycleTime = end; return; }
            if (!main.loop) { cycleTime = duration; emitting = false; return; }
            // Next cycle: bursts fire again.
            start = 0; end -= duration;
            Array.Clear(burstFired);
            // The step ended exactly on the boundary; bursts at time 0 wait for the next step.
            if (end <= 0) { cycleTime = 0; return; }
        }
    }

    /// <summary>Emits what falls in [from, to) of the cycle; new particles are aged up to <paramref name="now"/>.</summary>
    void EmitBetween(float from, float to, float now)
    {
        if (!emission.enabled) return;
        float duration = Math.Max(main.duration, 1e-3f);
        var bursts = emission.list;
        // The burst list can change during play; added entries start as not yet fired.
        if (burstFired.Length != bursts.Count) Array.Resize(ref burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycleCount);
            while (burstFired[b] < cycles)
            {
                float at = burst.time + burstFired[b] * Math.Max(burst.repeatInterval, 1e-4f);
                // Bursts at or after the segment's end wait for a later one. A burst exactly at
                // the duration fires in the segment that closes the cycle, because the next one
                // starts again at 0.
                if (at >= to && !(to >= duration && at <= duration)) break;
                // A burst whose first time has already passed, such as one added mid-cycle, has
                // that firing counted as spent without emitting.
                if (at < from && burstFired[b] == 0 && from > 0) { burstFired[b]++; continue; }
                burstFired[b]++;
                for (int k = 0; k < burst.count; k++) EmitOne(now - at);
            }
        }
        // The rate is sampled once per segment, at its start.
        float rate = emission.rateOverTime.Evaluate(from / duration, (float)random.NextDouble());
        if (rate > 0)
        {
            // Whole particles are emitted and the fraction is kept, so low rates still add up over
            // short frames. At rate 10, a segment of 0.25 with no carry gives 2.5: two particles
            // now, 0.5 carried on.
            rateCarry += rate * (to - from);
            while (rateCarry >= 1f)
            {
                rateCarry -= 1f;
                // Spreads births over the segment instead of bunching them at its end; in that
                // example they fall 0.1 and 0.2 seconds after its start.
                float at = to - rateCarry / rate;
                EmitOne(Math.Max(0, now - at));
            }
        }
    }

    void EmitOne(float age)
    {
        if (count >= main.maxParticles) return;
        EnsureCapacity(count + 1);
        uint pseed = (uint)random.Next();
        // The particle's seed drives its properties; each XOR constant below gives a separate
        // pick, so size does not follow lifetime.
        float pick = Rand01(pseed);
        ShapePoint(out var pos, out var dir);
        var shapeRot = Mathx.Euler(shape.rotation);
        // Rotated before the offset is added, so shape.position itself is not turned by
        // shape.rotation.
        pos = Vector3.Transform(pos, shapeRot) + shape.position;
        dir = Vector3.Transform(dir, shapeRot);
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            // Converted once at birth, so moving the system later leaves its world-space particles
            // behind.
            pos = transform.TransformPoint(pos);
            dir = transform.TransformDirection(dir);
        }
        // The floor keeps a newborn above zero, since Compact removes anything at or below it.
        float life = Math.Max(main.startLifetime.Evaluate(0, pick), 1e-4f);
        var p = new Particle
        {
            position = pos,
            velocity = dir * main.startSpeed.Evaluate(0, Rand01(pseed ^ 0x9E3779B9u)),
            startLifetime = life,
            remainingLifetime = life,
            startSize = main.startSize.Evaluate(0, Rand01(pseed ^ 0x85EBCA6Bu)),
            startColor = main.startColor.Evaluate(0, Rand01(pseed ^ 0xC2B2AE35u)),
            rotation = main.startRotation.Evaluate(0, Rand01(pseed ^ 0x27D4EB2Fu)),
            randomSeed = pseed,
        };
        if (age > 0)
        {
            // Catches up on the part of the step since birth in a straight line, without gravity.
            // A particle that would already be dead is not stored.
            p.remainingLifetime -= age;
            p.position += p.velocity * age;
            if (p.remainingLifetime <= 0) return;
        }
        particles[count++] = p;
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        if (!shape.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float r = shape.radius;
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
                {
                    Vector3 d = RandomUnitVector();
                    // The cube root spreads points evenly through the volume: a draw of 0.125
                    // gives half the radius, which encloses an eighth of the ball.
                    pos = d * r * MathF.Cbrt((float)random.NextDouble());
                    dir = d;
                    break;
                }
            case ParticleSystemShapeType.Box:
                pos = new Vector3(((float)random.NextDouble() - 0.5f) * shape.scale.X, ((float)random.NextDouble() - 0.5f) * shape.scale.Y, ((float)random.NextDouble() - 0.5f) * shape.scale.Z);
                dir = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Edge:
                pos = new Vector3(((float)random.NextDouble() * 2 - 1) * r, 0, 0);
                dir = Vector3.UnitY;
                break;
            default:
                {
                    // Cone along +Z: points on the base disc, tilted outward by up to the cone angle.
                    float a = (float)random.NextDouble() * MathF.PI * 2;
                    // The square root does the same for the disc's area: a draw of 0.25 gives half
                    // the radius.
                    float u = MathF.Sqrt((float)random.NextDouble());
                    Vector3 radial = new(MathF.Cos(a), MathF.Sin(a), 0);
                    pos = radial * r * u;
                    // Tilt grows with distance from the centre, straight ahead in the middle and
                    // the full angle at the rim; 25 degrees at u = 0.5 gives 12.5.
                    float tilt = shape.angle * MathF.PI / 180f * u;
                    dir = Vector3.Normalize(radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt));
                    break;
                }
        }
    }

    Vector3 RandomUnitVector()
    {
        // Uniform height plus uniform angle covers the sphere evenly; s is the radius of the
        // circle at height z.
        float z = (float)random.NextDouble() * 2 - 1;
        float a = (float)random.NextDouble() * MathF.PI * 2;
        float s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    internal float SizeOf(in Particle p)
    {
        float s = p.startSize;
        // The pick comes from the particle's seed, not from random, so it is the same on every
        // call and the size does not flicker.
        if (sizeOverLifetime.enabled) s *= sizeOverLifetime.size.Evaluate(p.normalizedAge, Rand01(p.randomSeed ^ 0x165667B1u));
        return s;
    }

    internal Color ColorOf(in Particle p)
    {
        Color c = p.startColor;
        if (colorOverLifetime.enabled) c *= colorOverLifetime.color.Evaluate(p.normalizedAge, Rand01(p.randomSeed ^ 0xD3A2646Cu));
        return c;
    }

    /// <summary>
    /// Hashes the seed to a repeatable value from 0 up to but not including 1. Only 24 bits are
    /// kept because a float holds those exactly, so rounding cannot reach 1.
    /// </summary>
    static float Rand01(uint s)
    {
        s ^= s >> 16; s *= 0x7feb352d; s ^= s >> 15; s *= 0x846ca68b; s ^= s >> 16;
        return (s & 0xFFFFFF) / (float)0x1000000;
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < count; i++)
            if (particles[i].remainingLifetime > 0) particles[w++] = particles[i];
        count = w;
    }

    /// <summary>The particles one cycle's bursts emit.</summary>
    int BurstParticles()
    {
        var bursts = emission.list;
        long n = 0;
        // Summed as long so that large counts times cycles do not overflow before the cap.
        for (int b = 0; b < bursts.Count; b++) n += (long)Math.Max(0, bursts[b].count) * Math.Max(1, bursts[b].cycleCount);
        return (int)Math.Min(n, int.MaxValue);
    }

    void EnsureCapacity(int n)
    {
        if (particles.Length >= n) return;
        // Doubling keeps one-at-a-time growth cheap: needing a 17th place takes 16 to 32.
        Array.Resize(ref particles, Math.Max(n, particles.Length * 2));
    }

    enum ChildCall { Play, Stop, Pause, Clear, Simulate }

    // Lists lent to ForChildren: a sweep that plays and stops every few seconds builds no garbage,
    // and a child's callback that reaches another system's children gets a list of its own.
    static readonly Stack<List<ParticleSystem>> childLists = new();

    void ForChildren(ChildCall call, float t = 0, bool restart = false, ParticleSystemStopBehavior stopBehavior = default)
    {
        var list = childLists.Count > 0 ? childLists.Pop() : new List<ParticleSystem>();
        try
        {
            sceneObject.CollectInChildren(list, false);
            for (int i = 0; i < list.Count; i++)
            {
                var ps = list[i];
                // The caller has already applied the call to itself.
                if (ReferenceEquals(ps, this)) continue;
                switch (call)
                {
                    case ChildCall.Play: ps.Play(false); break;
                    case ChildCall.Stop: ps.Stop(false, stopBehavior); break;
                    case ChildCall.Pause: ps.Pause(false); break;
                    case ChildCall.Clear: ps.Clear(false); break;
                    default: ps.Simulate(t, false, restart); break;
                }
            }
        }
        finally
        {
            // Cleared so the pooled list keeps no systems alive, and returned even when a child's
            // call throws.
            list.Clear();
            childLists.Push(list);
        }
    }
}
