/*
 * Plays particle systems in small test worlds and checks how many particles live, where they are
 * and how they look. World writes the given JSON members into a scene and starts it, Fx fetches
 * the system from its object, and Step or StepSeconds moves time on; the tests then read the
 * particles back. Lifetimes are mostly chosen longer than the run, so that the live count equals
 * the number emitted. The later tests cover the collecting of systems for a camera and the refusal
 * of bad content.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Maths;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>A world whose scene holds one object per entry, each with a particle system set up by the fields (JSON members).</summary>
    private static TestWorld World(params (string Name, string Fields)[] systems)
    {
        var objects = systems.Select(s => $$"""
            { "name": "{{s.Name}}", "components": [ { "type": "ParticleSystem", {{s.Fields}} } ] }
            """);
        // The objects are part of the scene as it loads, so a mistake in the fields throws out of
        // this call and not at the first step.
        return TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = $$"""{ "objects": [ {{string.Join(",", objects)}} ] }""",
        });
    }

    private static TestWorld World(string fields) => World(("fx", fields));

    private static ParticleSystem Fx(TestWorld w, string name = "fx") => w.Object(name).GetComponent<ParticleSystem>()!;

    /// <summary>
    /// JSON needs a point as the decimal mark; under a culture that writes a comma, 0.5 would
    /// become 0,5 and break the document.
    /// </summary>
    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_burst_makes_live_particles_with_the_start_colour_that_die_after_their_lifetime()
    {
        using var w = World("""
            "RateOverTime": 0, "Looping": false, "Duration": 1, "StartLifetime": 0.5, "StartColor": "#FF8000",
            "Bursts": [ { "Time": 0, "Count": 10 } ]
            """);
        var fx = Fx(w);
        // A burst at time 0 fires within the first step, not while the world is being built.
        w.Step();

        Assert.Equal(10, fx.ParticleCount);
        // Hex 80 is 128, so green is 128 / 255 ≈ 0.502 and not exactly one half.
        Assert.All(fx.Particles, p => Assert.Equal(new Color(1, 128 / 255f, 0, 1), p.Color));
        // The particles are now a little over 0.4 seconds old, still short of their 0.5; the next
        // 0.2 seconds take them past it.
        w.StepSeconds(0.4f);
        Assert.Equal(10, fx.ParticleCount);
        Assert.True(fx.IsPlaying);
        w.StepSeconds(0.2f);
        Assert.Equal(0, fx.ParticleCount);
        w.StepSeconds(0.5f);
        Assert.False(fx.IsPlaying); // one cycle, and its particles are gone
    }

    [Theory]
    [InlineData(10, 100, 10)]
    [InlineData(10, 4, 4)]
    [InlineData(0, 4, 0)]
    public void The_cap_on_live_particles_holds_for_bursts_and_emits(int burst, int max, int expected)
    {
        using var w = World($$"""
            "RateOverTime": 0, "MaxParticles": {{max}}, "StartLifetime": 5, "Bursts": [ { "Time": 0, "Count": {{burst}} } ]
            """);
        var fx = Fx(w);
        w.Step();
        Assert.Equal(expected, fx.ParticleCount);

        // Emitting 200 goes beyond the cap in all three rows, so the count must stop at the cap:
        // in the first row, 90 join the 10 of the burst.
        fx.Emit(200);
        Assert.Equal(max, fx.ParticleCount);
    }

    [Theory]
    [InlineData(20, 5, true, 1, 20)]
    [InlineData(10, 5, true, 0.5, 5)]
    [InlineData(7.5, 5, true, 2, 15)]
    [InlineData(20, 0.5, false, 2, 10)]
    [InlineData(20, 0.5, true, 2, 40)]
    public void A_rate_emits_its_count_over_time_within_the_duration(double rate, double duration, bool looping, double seconds, int expected)
    {
        // Particles live 5 seconds and no row runs longer than 2, so none dies and the count is
        // rate times emitting time. At rate 20 with a duration of 0.5, two seconds give 20 · 0.5 =
        // 10 without looping and 20 · 2 = 40 with it.
        using var w = World($$"""
            "RateOverTime": {{Num(rate)}}, "Duration": {{Num(duration)}}, "Looping": {{(looping ? "true" : "false")}}, "StartLifetime": 5
            """);
        w.StepSeconds((float)seconds);

        Assert.Equal(expected, Fx(w).ParticleCount);
    }

    [Theory]
    [InlineData(false, 2.5, 3)]
    [InlineData(true, 0.5, 3)]
    [InlineData(true, 1.5, 6)]
    [InlineData(true, 2.5, 9)]
    public void Bursts_fire_once_per_cycle(bool looping, double seconds, int expected)
    {
        // A cycle gives 2 + 1 = 3 particles. After 1.5 seconds the second cycle has passed its
        // 0.25 mark, which makes 6; after 2.5 seconds the third has too, which makes 9. Without
        // looping it stays at 3.
        using var w = World($$"""
            "RateOverTime": 0, "Duration": 1, "Looping": {{(looping ? "true" : "false")}}, "StartLifetime": 10,
            "Bursts": [ { "Time": 0, "Count": 2 }, { "Time": 0.25, "Count": 1 } ]
            """);
        w.StepSeconds((float)seconds);

        Assert.Equal(expected, Fx(w).ParticleCount);
    }

    [Fact]
    public void Nothing_moves_ages_or_is_emitted_while_the_time_scale_is_0()
    {
        using var w = World("""
            "RateOverTime": 10, "StartSpeed": [1, 3], "GravityModifier": 1, "StartLifetime": 5
            """);
        var fx = Fx(w);
        w.StepSeconds(0.5f);
        // A copy is taken so that the later comparison sets the old state against the new one.
        var before = fx.Particles.ToArray();
        Assert.Equal(5, before.Length);

        Time.TimeScale = 0;
        w.StepSeconds(1f);
        Assert.Equal(before, fx.Particles.ToArray());
        Time.TimeScale = 1;
        w.Step();
        // Movement after the scale returns to 1 proves that the standstill came from the time
        // scale and not from a system that had run out.
        Assert.NotEqual(before[0].Position, fx.Particles[0].Position);
    }

    [Fact]
    public void Particles_move_along_the_direction_at_the_start_speed_and_fall_with_gravity()
    {
        // An angle of 0 takes the spread out of the jet, so its path can be predicted exactly. The
        // drop starts at rest, so its velocity comes from gravity alone.
        using var w = World(
            ("jet", """ "RateOverTime": 0, "ShapeAngle": 0, "Direction": [1, 0], "StartSpeed": 2, "StartLifetime": 5, "Bursts": [ { "Time": 0, "Count": 1 } ] """),
            ("drop", """ "RateOverTime": 0, "StartSpeed": 0, "GravityModifier": 0.5, "StartLifetime": 5, "Bursts": [ { "Time": 0, "Count": 1 } ] """));
        w.Step(); // emitted
        w.StepSeconds(0.5f);

        var jet = Fx(w, "jet").Particles[0];
        // Speed 2 for 0.5 seconds gives 1. The step that emitted the particle adds nothing, or X
        // would be larger.
        Assert.Equal(1f, jet.Position.X, 3);
        Assert.Equal(0f, jet.Position.Y, 3);
        var drop = Fx(w, "drop").Particles[0];
        // The first 0.5 is the gravity modifier and the second the seconds fallen, together about
        // −2.4525.
        Assert.Equal(-9.81f * 0.5f * 0.5f, drop.Velocity.Y, 3);
        Assert.True(drop.Position.Y < 0);
    }

    [Fact]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_behind()
    {
        using var w = World(
            ("local", """ "SimulationSpace": "Local", "RateOverTime": 0, "StartSpeed": 0, "StartLifetime": 5, "Bursts": [ { "Time": 0, "Count": 1 } ] """),
            ("world", """ "SimulationSpace": "World", "RateOverTime": 0, "StartSpeed": 0, "StartLifetime": 5, "Bursts": [ { "Time": 0, "Count": 1 } ] """));
        w.Step();
        // Both particles were emitted at the origin by the step before, so moving the emitters now
        // separates the two spaces.
        foreach (var name in new[] { "local", "world" }) w.Object(name).Transform.Position = new Vector3(5, 0, 0);
        w.Step();

        // Positions are stored in the system's own simulation space, and WorldMatrix takes them to
        // the world. For a local system it has to carry the emitter's move, for a world system it
        // must not.
        static Vector3 Drawn(ParticleSystem s) => Vector3.Transform(s.Particles[0].Position, s.WorldMatrix);
        Assert.Equal(new Vector3(5, 0, 0), Drawn(Fx(w, "local")));
        Assert.Equal(Vector3.Zero, Drawn(Fx(w, "world")));
        // The bounds must agree with where the particles are drawn, and so follow the emitter only
        // in the local case.
        Assert.Equal(5f, Fx(w, "local").Bounds.Center.X, 3);
        Assert.Equal(0f, Fx(w, "world").Bounds.Center.X, 3);
    }

    [Fact]
    public void Runs_repeat_exactly_and_each_system_has_its_own_random()
    {
        const string fields = """ "RateOverTime": 0, "StartSpeed": [1, 3], "ShapeRadius": 1, "Bursts": [ { "Time": 0, "Count": 5 } ] """;
        // Builds a fresh world per call and copies the particles out before that world is
        // disposed.
        Particle[] Run(out Particle[] second)
        {
            using var w = World(("a", fields), ("b", fields));
            w.StepSeconds(0.2f);
            second = Fx(w, "b").Particles.ToArray();
            return Fx(w, "a").Particles.ToArray();
        }

        var first = Run(out var firstB);
        var again = Run(out var againB);
        Assert.Equal(first, again);
        Assert.Equal(firstB, againB);
        // Both systems have the same fields, so only separate random sequences can place their
        // particles differently.
        Assert.NotEqual(first.Select(p => p.Position), firstB.Select(p => p.Position));
        Assert.All(first, p => Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f));
    }

    [Fact]
    public void Size_and_alpha_follow_the_lifetime_and_a_new_start_colour_reaches_only_new_particles()
    {
        using var w = World("""
            "RateOverTime": 0, "StartLifetime": 1, "StartSize": 0.2, "EndSizeMultiplier": 2, "FadeOut": true,
            "Bursts": [ { "Time": 0, "Count": 1 } ]
            """);
        var fx = Fx(w);
        w.Step();
        w.StepSeconds(0.5f);
        var p = fx.Particles[0];
        // Half the lifetime is over, so the size factor is halfway from 1 to 2: 0.2 · 1.5 = 0.3.
        // The alpha has fallen halfway from 1 to 0 in the same time.
        Assert.Equal(0.3f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.A, 3);

        fx.StartColor = Color.Red;
        // Emit adds the particle at once, with no step in between, so the older one still has the
        // alpha read above and the new one stands after it at index 1.
        fx.Emit(1);
        Assert.Equal(Color.White.WithAlpha(p.Color.A), fx.Particles[0].Color);
        Assert.Equal(Color.Red, fx.Particles[1].Color);
    }

    [Fact]
    public void Stop_ends_the_emission_and_clear_removes_the_live_particles()
    {
        using var w = World(""" "RateOverTime": 10, "StartLifetime": 5 """);
        var fx = Fx(w);
        w.StepSeconds(0.5f);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        // Another second at rate 10 would add 10 particles if the emission went on; the 5 already
        // alive stay, as their lifetime is 5 seconds.
        w.StepSeconds(1f);
        Assert.Equal(5, fx.ParticleCount);
        fx.Clear();
        Assert.Equal(0, fx.ParticleCount);

        // A system that was stopped and cleared must start afresh and emit its 5 again in half a
        // second.
        fx.Play();
        w.StepSeconds(0.5f);
        Assert.Equal(5, fx.ParticleCount);
    }

    [Fact]
    public void The_host_collects_visible_world_systems_in_sorting_order_without_those_a_canvas_draws()
    {
        using var w = World(
            ("front", """ "SortingOrder": 5, "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ] """),
            ("back", """ "SortingLayerName": "Background", "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ] """),
            ("far", """ "RateOverTime": 0, "Bursts": [ { "Time": 0, "Count": 1 } ] """),
            ("empty", """ "RateOverTime": 0 """));
        w.Object("far").Transform.Position = new Vector3(100, 0, 0);
        var camera = new SceneObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        w.Step();

        // The sorting layer goes before the order within it, so "back" comes first. "far" lies
        // outside the camera's view and "empty" has no particles, so neither is collected.
        Assert.Equal(["back", "front"], w.Runtime.Particles.Collect(camera).Select(i => i.System.Name));
        w.Runtime.Particles.DrawnByCanvas = s => s.Name == "back";
        Assert.Equal(["front"], w.Runtime.Particles.Collect(camera).Select(i => i.System.Name));

        // The host reuses one list each frame: last frame's items must not stay in it.
        var reused = new List<ParticleDrawItem>();
        // Lifting the exclusion makes the first fill hold both "back" and "front". If the second
        // fill only appended, the list would end as back, front, front.
        w.Runtime.Particles.DrawnByCanvas = null;
        w.Runtime.Particles.Collect(camera, reused);
        w.Runtime.Particles.DrawnByCanvas = s => s.Name == "back";
        w.Runtime.Particles.Collect(camera, reused);
        Assert.Equal(["front"], reused.Select(i => i.System.Name));
    }

    [Fact]
    public void A_backwards_range_in_content_is_a_content_error()
    {
        // The error appears while the world is being made. It arrives wrapped, so the field name
        // and the message are read from the inner exception.
        var e = Assert.Throws<InvalidOperationException>(() => World(""" "StartSpeed": [3, 1] """));
        var content = Assert.IsType<ContentException>(e.InnerException);
        Assert.Equal("ParticleSystem.StartSpeed", content.Field);
        Assert.Contains("runs backwards", content.Message, StringComparison.Ordinal);
    }
}
