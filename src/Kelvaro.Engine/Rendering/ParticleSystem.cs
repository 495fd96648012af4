using System.Runtime.InteropServices;
using Kelvaro.Engine.Runtime;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// Emits and simulates particles in the engine, so headless runs and tests see them. A system plays for
/// <see cref="Duration"/> seconds (again and again when <see cref="Looping"/>), emitting
/// <see cref="RateOverTime"/> particles a second plus its <see cref="Bursts"/>, never more than
/// <see cref="MaxParticles"/> alive. Particles start in a disc of <see cref="ShapeRadius"/> around the emitter,
/// moving within <see cref="ShapeAngle"/> degrees around <see cref="Direction"/> (in the emitter's space), and
/// fall with the project's gravity times <see cref="GravityModifier"/>. Time is the scaled frame time:
/// at time scale 0 everything stands still. Each system draws from its own random, seeded from the
/// runtime's seed and the order systems were enabled in the scene, so runs repeat exactly.
/// </summary>
public sealed class ParticleSystem : Renderer, ICanvasDrawn
{
    private readonly List<Particle> particles = new();
    private Random? random;
    private bool emitting;
    private bool stopped = true;
    private bool cycleFresh;
    private double cycleTime;
    private double rateClock;
    private long rateEmitted;

    /// <summary>Seconds of one cycle.</summary>
    [ContentField]
    public float Duration { get; set; } = 5f;

    [ContentField]
    public bool Looping { get; set; } = true;

    /// <summary>Start playing each time the system becomes enabled in a scene.</summary>
    [ContentField]
    public bool PlayOnAwake { get; set; } = true;

    [ContentField]
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units a second.</summary>
    [ContentField]
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>World units across.</summary>
    [ContentField]
    public FloatRange StartSize { get; set; } = 0.1f;

    /// <summary>The colour new particles get; changing it leaves the live ones as they are.</summary>
    [ContentField]
    public Color StartColor { get; set; } = Color.White;

    [ContentField]
    public float GravityModifier { get; set; }

    /// <summary>Particles a second while playing.</summary>
    [ContentField]
    public float RateOverTime { get; set; } = 10f;

    [ContentField]
    public List<ParticleBurst> Bursts { get; set; } = new();

    [ContentField]
    public int MaxParticles { get; set; } = 1000;

    [ContentField]
    public ParticleSimulationSpace SimulationSpace { get; set; }

    [ContentField]
    public float ShapeRadius { get; set; }

    /// <summary>The spread of start directions in degrees, centred on <see cref="Direction"/>: 0 is a jet, 360 every way.</summary>
    [ContentField]
    public float ShapeAngle { get; set; } = 360f;

    [ContentField]
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Null draws a soft round dot.</summary>
    [ContentField]
    public Sprite? Sprite { get; set; }

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    [ContentField]
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Fade each particle's alpha to 0 over its life.</summary>
    [ContentField]
    public bool FadeOut { get; set; }

    /// <summary>Degrees a second.</summary>
    [ContentField]
    public FloatRange RotationSpeed { get; set; }

    /// <summary>Emitting, or a finished cycle's particles still alive (until <see cref="Stop"/>).</summary>
    public bool IsPlaying => emitting || (!stopped && particles.Count > 0);

    public bool IsEmitting => emitting;

    public int ParticleCount => particles.Count;

    /// <summary>The live particles, oldest first.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Turns the particles' positions into world space: the emitter's transform in Local space, identity in World space.</summary>
    public Matrix4x4 WorldMatrix => SimulationSpace == ParticleSimulationSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    /// <summary>The box around the live particles, in world space (a point at the emitter when there are none).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var m = WorldMatrix;
            float scale = 1f;
            if (SimulationSpace == ParticleSimulationSpace.Local)
            {
                var s = Transform.LossyScale;
                scale = MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            }
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in particles)
            {
                var c = Vector3.Transform(p.Position, m);
                var half = new Vector3(p.Size * scale / 2f, p.Size * scale / 2f, 0);
                min = Vector3.Min(min, c - half);
                max = Vector3.Max(max, c + half);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Starts a cycle from its beginning; does nothing while already emitting.</summary>
    public void Play()
    {
        if (emitting) return;
        emitting = true;
        stopped = false;
        cycleTime = 0;
        cycleFresh = true;
        rateClock = 0;
        rateEmitted = 0;
    }

    /// <summary>Stops emitting; the live particles live out their lives.</summary>
    public void Stop()
    {
        emitting = false;
        stopped = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => particles.Clear();

    /// <summary>Emits particles at once, playing or not (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, MaxParticles - particles.Count);
        for (int i = 0; i < count; i++) EmitOne();
    }

    internal void Simulate(float dt, Vector2 gravity)
    {
        if (!(dt > 0)) return;
        Move(dt, gravity);
        if (emitting) RunEmission(dt);
    }

    private void Move(float dt, Vector2 gravity)
    {
        var g = new Vector3(gravity * GravityModifier, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation)); // gravity pulls down in the world, whatever the emitter's turn
        var span = CollectionsMarshal.AsSpan(particles);
        int kept = 0;
        for (int i = 0; i < span.Length; i++)
        {
            var p = span[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            Look(ref p);
            span[kept++] = p;
        }
        particles.RemoveRange(kept, particles.Count - kept);
    }

    private void Look(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
        p.Color = FadeOut ? p.StartColor with { A = p.StartColor.A * (1f - t) } : p.StartColor;
    }

    private void RunEmission(float dt)
    {
        double duration = Math.Max(Duration, 1e-3);
        rateClock = Looping ? rateClock + dt : Math.Min(rateClock + dt, duration);
        long due = (long)Math.Floor(rateClock * Math.Max(0f, RateOverTime) + 1e-6);
        if (due > rateEmitted)
        {
            Emit((int)Math.Min(due - rateEmitted, int.MaxValue));
            rateEmitted = due;
        }

        double from = cycleTime, to = cycleTime + dt;
        for (int wraps = 0; wraps < 1000; wraps++)
        {
            double end = Math.Min(to, duration);
            foreach (var b in Bursts)
                if ((cycleFresh ? b.Time >= from : b.Time > from) && b.Time <= end) Emit(b.Count);
            cycleFresh = false;
            if (to < duration)
            {
                cycleTime = to;
                return;
            }
            if (!Looping)
            {
                emitting = false; // the cycle is over; IsPlaying stays true while its particles live
                cycleTime = duration;
                return;
            }
            to -= duration;
            from = 0;
            cycleFresh = true;
        }
        cycleTime = 0;
    }

    private void EmitOne()
    {
        var r = random ??= new Random(EngineRuntime.CurrentOrNull?.Particles.NextSeed() ?? 0);
        float life = MathF.Max(1e-4f, StartLifetime.Pick(r));
        float speed = StartSpeed.Pick(r);
        float size = StartSize.Pick(r);
        float spin = RotationSpeed.Pick(r);
        var dir = Direction == Vector2.Zero ? Vector2.UnitY : Direction;
        float angle = MathF.Atan2(dir.Y, dir.X) + ((float)r.NextDouble() - 0.5f) * ShapeAngle * MathUtil.Deg2Rad;
        float radius = ShapeRadius * MathF.Sqrt((float)r.NextDouble());
        float around = (float)r.NextDouble() * 2f * MathF.PI;
        var position = new Vector3(radius * MathF.Cos(around), radius * MathF.Sin(around), 0);
        var velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        var p = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = life,
            StartSize = size,
            StartColor = StartColor,
            RotationSpeed = spin,
        };
        Look(ref p);
        particles.Add(p);
    }

    internal override void EngineEnable()
    {
        var registry = EngineRuntime.CurrentOrNull?.Particles;
        registry?.Add(this);
        if (random is null && registry is not null) random = new Random(registry.NextSeed());
        if (PlayOnAwake) Play();
    }

    internal override void EngineDisable()
    {
        Stop();
        Clear();
        EngineRuntime.CurrentOrNull?.Particles.Remove(this);
    }
}
