/*
 * Checks which particle systems WorldRenderer.Drifts accepts as calm enough to be kept in the
 * picture. Each row builds a world with one system from a JSON fragment, steps it once so that the
 * burst at time 0 is emitted, and asks for the verdict at a fixed scale.
 */
using Kelvaro.Desktop.Rendering;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Desktop.Tests.Rendering;

public sealed class DriftingParticlesTests
{
    // 90 pixels a unit, as a level at 1280x720: 60 pixels a second is two thirds of a unit.
    private const float PixelsPerUnit = 90f;

    /// <summary>
    /// At 90 pixels a unit, speed 0.35 is 31.5 pixels a second and 0.7 is 63, just over 60. Eight
    /// particles pass and nine do not, so a moved limit shows up as a failing row.
    /// </summary>
    public static TheoryData<string, string, bool> Systems() => new()
    {
        { "far clouds: few and slow", "\"StartSpeed\": 0.35, \"Bursts\": [ { \"Time\": 0, \"Count\": 3 } ]", true },
        { "resting sparks", "\"StartSpeed\": 0, \"Bursts\": [ { \"Time\": 0, \"Count\": 8 } ]", true },
        { "a pixel a frame or more", "\"StartSpeed\": 0.7, \"Bursts\": [ { \"Time\": 0, \"Count\": 1 } ]", false },
        { "too many to cache", "\"StartSpeed\": 0, \"Bursts\": [ { \"Time\": 0, \"Count\": 9 } ]", false },
        { "spinning", "\"StartSpeed\": 0, \"RotationSpeed\": 30, \"Bursts\": [ { \"Time\": 0, \"Count\": 1 } ]", false },
        { "growing", "\"StartSpeed\": 0, \"EndSizeMultiplier\": 2, \"Bursts\": [ { \"Time\": 0, \"Count\": 1 } ]", false },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Only_few_slow_unturned_particles_of_a_steady_size_are_kept_in_the_picture_like_sprites(string why, string fields, bool drifts)
    {
        using var w = TestWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = $$"""
                { "objects": [ { "name": "fx", "components": [ { "type": "ParticleSystem", "RateOverTime": 0, "StartLifetime": 100,
                  "MaxParticles": 20, "Direction": [-1, 0], {{fields}} } ] } ] }
                """,
        });
        w.Step();
        var fx = w.Object("fx").GetComponent<ParticleSystem>()!;
        // Without particles the verdict would say nothing about the fields under test.
        Assert.NotEmpty(fx.Particles);
        Assert.True(drifts == WorldRenderer.Drifts(fx, PixelsPerUnit), why);
    }
}
