/*
 * Times one simulation step of 1/60 s on two detached particle systems, which Setup fills before
 * measuring starts. Each benchmark advances its own system, so state carries over from one call to
 * the next.
 */
using BenchmarkDotNet.Attributes;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Bench;

/// <summary>One frame of particle simulation: a full system moving, plus a system emitting at a steady rate.</summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private static readonly System.Numerics.Vector2 Gravity = new(0, -9.81f);
    private ParticleSystem full = null!;
    private ParticleSystem steady = null!;

    [Params(100, 1000)]
    public int Particles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        full = new SceneObject("full", detached: true).AddComponent<ParticleSystem>();
        full.RateOverTime = 0;
        full.MaxParticles = Particles;
        // With no emission and a life of a million seconds, the count stays at Particles however
        // many steps run.
        full.StartLifetime = 1e6f;
        full.GravityModifier = 1;
        full.Emit(Particles);

        steady = new SceneObject("steady", detached: true).AddComponent<ParticleSystem>();
        steady.RateOverTime = Particles;
        steady.StartLifetime = 1f;
        // Particles per second times one second of life keeps about Particles alive, so twice that
        // leaves headroom.
        steady.MaxParticles = Particles * 2;
        steady.FadeOut = true;
        steady.Play();
        // 120 steps are two seconds, twice the lifetime, so particles already expire as fast as
        // they appear.
        for (int i = 0; i < 120; i++) steady.Simulate(1 / 60f, Gravity); // reach the steady state
    }

    [Benchmark]
    public int MoveFullSystem()
    {
        full.Simulate(1 / 60f, Gravity);
        return full.ParticleCount;
    }

    [Benchmark]
    public int EmitAndRetireAtRate()
    {
        steady.Simulate(1 / 60f, Gravity);
        return steady.ParticleCount;
    }
}
