using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.ui;

namespace Kelvaro.Game.Tests.presentation;

/// <summary>Clouds that come back at the camera's right edge, emitters that keep their distance, and the "Snow and clouds" setting.</summary>
public sealed class BackgroundTests
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"/>""";

    /// <summary>A camera at x 0 (half-width 8.9 at 1280x720) with its child "right" at x 11, and two 2-unit clouds.</summary>
    private static TestWorld World(string cloudY = "3", string more = "") => GameWorld.Create(new Dictionary<string, string>
    {
        ["scenes/Empty.json"] = $$"""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10],
                "components": [ { "type": "Camera", "OrthographicSize": 5 } ],
                "children": [ { "name": "right", "position": [11, 0, 10] } ] },
              { "name": "fitted", "position": [0, {{cloudY}}, 0.5],
                "components": [ { "type": "SpriteRenderer", "Sprite": "c.svg" }, { "type": "Cloud", "fitCamera": true } ] },
              { "name": "free", "position": [0, {{cloudY}}, 0.5],
                "components": [ { "type": "SpriteRenderer", "Sprite": "c.svg" }, { "type": "Cloud" } ] }
              {{more}} ] }
            """,
        ["c.svg"] = Svg,
    });

    private static Vector3 At(TestWorld w, string name) => w.Object(name).Transform.Position;

    private static void Put(TestWorld w, string name, float x) => w.Object(name).Transform.Position = At(w, name) with { X = x };

    [Theory]
    [InlineData(-20f, true)]  // beyond the left edge
    [InlineData(30f, true)]   // beyond the right edge
    [InlineData(-9.5f, false)] // half in view at the left edge
    [InlineData(4f, false)]
    public void A_fitted_cloud_out_of_view_comes_back_at_the_camera_s_right_and_a_free_one_stays(float x, bool outOfView)
    {
        using var w = World();
        w.StepSeconds(3.1f);
        Put(w, "fitted", x);
        Put(w, "free", x);
        w.Step();
        Assert.Equal(outOfView ? new Vector3(11, 3, 0.5f) : new Vector3(x, 3, 0.5f), At(w, "fitted"));
        Assert.Equal(new Vector3(x, 3, 0.5f), At(w, "free"));
    }

    [Fact]
    public void A_cloud_put_back_is_not_moved_again_within_three_seconds()
    {
        using var w = World();
        w.StepSeconds(2.5f);
        Put(w, "fitted", -20);
        w.Step(); // made with the component 2.5 s ago: too early
        Assert.Equal(-20f, At(w, "fitted").X);
        int frames = 0;
        while (At(w, "fitted").X != 11f && frames++ < 60) w.Step();
        Assert.InRange(frames, 25, 35); // at three seconds

        Put(w, "fitted", -20);
        w.StepSeconds(2.9f);
        Assert.Equal(-20f, At(w, "fitted").X);
        w.StepSeconds(0.2f);
        Assert.Equal(11f, At(w, "fitted").X);
    }

    private const string Emitters = """
        , { "name": "hero", "position": [2, 0, 0] }
        , { "name": "snowfall", "position": [6, 5, 3], "components": [ { "type": "ParticleEmittingBackground", "hero": { "ref": "hero" } } ] }
        , { "name": "cloudEmitter", "position": [6, 4, 3], "components": [ { "type": "ParticleSystem" }, { "type": "CloudsEmitter", "car": { "ref": "hero" } } ] }
        , { "name": "lonely", "position": [6, 4, 3], "components": [ { "type": "ParticleEmittingBackground" }, { "type": "CloudsEmitter" } ] }
        """;

    [Fact]
    public void Emitters_stay_four_units_right_of_what_they_follow_at_their_own_height_and_at_depth_zero()
    {
        using var w = World(more: Emitters);
        w.Step();
        Assert.Contains("par = cloudEmitter (ParticleSystem)", w.LogLines);
        Assert.Contains("init xDistToHero = 4", w.LogLines);
        foreach (float x in new[] { 2f, -13.5f, 40f })
        {
            w.Object("hero").Transform.Position = new Vector3(x, 7, -3);
            w.Step();
            Assert.Equal(new Vector3(x + 4, 5, 0), At(w, "snowfall"));
            Assert.Equal(new Vector3(x + 4, 4, 0), At(w, "cloudEmitter"));
        }
        Assert.Equal(new Vector3(6, 4, 3), At(w, "lonely")); // without anything to follow it does not move
    }

    [Theory]
    [InlineData("Scene1", 1, true)]
    [InlineData("Scene1", 0, false)]
    [InlineData("Scene6", 0, false)]
    [InlineData("Scene9", 1, true)]
    public void The_snow_and_clouds_setting_holds_from_the_first_frame_of_a_level(string scene, int stored, bool shown)
    {
        using var w = ContentWorld.Start(scene, p => p.SetInt("UseDynamicBackgrounds", stored));
        var level = w.Object("Forms").Scene!;
        Assert.Equal(shown, level.FindByPath("snow")!.ActiveSelf);
        Assert.Equal(shown, level.FindByPath("clouds")!.ActiveSelf);
        w.StepSeconds(0.5f);
        var particles = level.FindByPath("snow")!.GetComponent<ParticleSystem>()!;
        Assert.Equal(shown, particles.ParticleCount > 0);
    }

    [Fact]
    public void The_level_s_clouds_drift_and_keep_coming_back_into_view()
    {
        using var w = ContentWorld.Start("Scene1");
        var clouds = w.Object("clouds").GetComponentsInChildren<Cloud>();
        Assert.Equal(5, clouds.Count);
        var cam = Camera.Main!;
        var right = cam.Transform.Find("right")!.Position.X;
        // a cloud's art starts at its position (the right half of its canvas), so one put back at the right edge is out of sight
        Assert.All(clouds, c => Assert.StartsWith("sprites/background/drift_cloud_", c.GetComponent<SpriteRenderer>()!.Sprite!.Path, StringComparison.Ordinal));
        var start = clouds.Select(c => c.Transform.Position.X).ToList();
        w.StepSeconds(60);
        // each drifted left; the ones that left the view on the left are back, to the right of where they started
        var now = clouds.Select(c => c.Transform.Position.X).ToList();
        Assert.All(now, x => Assert.InRange(x, -cam.HalfWidth - 4f, right));
        Assert.Contains(now.Zip(start), p => p.First > p.Second);
        Assert.True(clouds.Count(c => c.GetComponent<SpriteRenderer>()!.IsVisibleFrom(cam)) >= 3);
    }
}
