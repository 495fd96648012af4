/*
 * Tests the small visual effect components, covering fades, flicker, sprite switching, scaling and
 * spinning, by counting frames. World builds a scene from JSON entries and steps it once, so each
 * component has already run its start and first frame when a test begins; the frame counts below
 * include that one. The tests then step further and read colour, scale, rotation or visibility
 * from the objects. Several of them set the static Time.TimeScale to 0 to tell time-based effects
 * from per-frame ones.
 */
using Commons.Effects;
using Kelvaro.Engine.Facades;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.UI;

namespace Kelvaro.Game.Tests.presentation;

public sealed class EffectsTests
{
    private const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"/>""";

    /// <summary>A world whose scene holds the given objects (JSON list entries); sprites a.svg, b.svg, c.svg exist.</summary>
    private static TestWorld World(string objects)
    {
        var w = GameWorld.Create(new Dictionary<string, string>
        {
            ["scenes/Empty.json"] = "{ \"objects\": [ " + objects + " ] }",
            ["a.svg"] = Svg,
            ["b.svg"] = Svg,
            ["c.svg"] = Svg,
        });
        w.Step(); // the starts
        return w;
    }

    /// <summary>
    /// One object with a sprite and one effect. The color and effect arguments are inserted as raw
    /// JSON, so a number in them must be formatted with the invariant culture.
    /// </summary>
    private static string Sprite(string name, string color, string effect) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg", "Color": {{color}} }, {{effect}} ] }""";

    private static float Alpha(TestWorld w, string name) => w.Object(name).GetComponent<SpriteRenderer>()!.Color.A;

    /// <summary>
    /// The end value is not clamped. With a step of -0.3 the alpha runs 1, 0.7, 0.4, 0.1, -0.2 and
    /// then stops, which is why the allowed range reaches one step past 0 or 1.
    /// </summary>
    [Theory]
    [InlineData("[1, 1, 1, 1]", -0.01f)]
    [InlineData("[1, 1, 1, 0]", 0.01f)]
    [InlineData("[1, 1, 1, 1]", -0.3f)]
    public void A_fade_stops_at_its_end_or_less_than_one_step_past_it(string color, float step)
    {
        using var w = World(Sprite("s", color, $$"""{ "type": "AlphaChanger", "Step": {{step.ToString(System.Globalization.CultureInfo.InvariantCulture)}} }"""));
        w.Step(150);
        float end = Alpha(w, "s");
        // Ten more frames must not change the value at all, so the comparison has no tolerance.
        w.Step(10);
        Assert.Equal(end, Alpha(w, "s"));
        if (step < 0) Assert.InRange(end, step, 0f);
        else Assert.InRange(end, 1f, 1f + step);
        Assert.Equal(1f, w.Object("s").GetComponent<SpriteRenderer>()!.Color.R); // colour kept
    }

    [Fact]
    public void A_fade_takes_about_a_hundred_frames_and_changes_only_the_first_graphic_found()
    {
        using var w = World("""
            { "name": "both", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "Text" }, { "type": "AlphaChanger" } ] },
            { "name": "image", "components": [ { "type": "Image" }, { "type": "AlphaChanger", "Step": -0.1 } ] },
            { "name": "text", "components": [ { "type": "Text" }, { "type": "AlphaChanger", "Step": -0.1 } ] },
            { "name": "bare", "components": [ { "type": "AlphaChanger" } ] }
            """);
        w.Step(49); // the first step ran with the starts
        // 50 frames at the default step of -0.01 bring the alpha from 1 to 0.5. The Text on the
        // same object keeps its alpha, because the sprite is found first.
        Assert.Equal(0.5f, Alpha(w, "both"), 3);
        Assert.Equal(1f, w.Object("both").GetComponent<Text>()!.Color.A);
        // Ten steps of -0.1 add up to roughly 0, and float rounding may allow one more step, hence
        // the range down to -0.1.
        Assert.InRange(w.Object("image").GetComponent<Image>()!.Color.A, -0.1f, 0f);
        Assert.InRange(w.Object("text").GetComponent<Text>()!.Color.A, -0.1f, 0f);
        w.Step(50);
        Assert.InRange(Alpha(w, "both"), -0.01f, 0.001f); // float steps land within a hair of 0
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != Kelvaro.Engine.Diagnostics.LogLevel.Info); // the bare one did nothing
    }

    [Fact]
    public void SetAlpha_works_on_the_sprite_only_and_exactly()
    {
        // Active is false so that no fade overwrites the values set by hand.
        using var w = World("""
            { "name": "sprite", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "AlphaChanger", "Active": false } ] },
            { "name": "image", "components": [ { "type": "Image" }, { "type": "AlphaChanger", "Active": false } ] }
            """);
        w.Object("sprite").GetComponent<AlphaChanger>()!.SetAlpha(1.7f);
        w.Object("image").GetComponent<AlphaChanger>()!.SetAlpha(0.2f);
        // 1.7 comes back unchanged: SetAlpha does not limit the value to 0..1. The Image below
        // keeps its alpha of 1, although a fade would change it.
        Assert.Equal(1.7f, Alpha(w, "sprite"));
        Assert.Equal(1f, w.Object("image").GetComponent<Image>()!.Color.A);
        // The static overloads take another object's Transform or component and reach the sprite
        // beside it.
        AlphaChanger.SetAlpha(w.Object("sprite").Transform, 0.25f);
        Assert.Equal(0.25f, Alpha(w, "sprite"));
        AlphaChanger.SetAlpha(w.Object("sprite").GetComponent<AlphaChanger>()!, 0.5f);
        Assert.Equal(0.5f, Alpha(w, "sprite"));
        w.Step(5);
        Assert.Equal(0.5f, Alpha(w, "sprite")); // not active: no fade
    }

    [Fact]
    public void A_flicker_blinks_on_the_wall_clock_and_switches_itself_off_after_its_time()
    {
        using var w = World("""{ "name": "f", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "Flicker", "AutoDisableTimeLength": 2 } ] }""");
        var flicker = w.Object("f").GetComponent<Flicker>()!;
        var sr = w.Object("f").GetComponent<SpriteRenderer>()!;
        int changes = 0;
        // Counts each raise of the event and checks that the sender is the flicker itself.
        flicker.EnabledChanged += (s, e) => { Assert.Same(flicker, s); changes++; };
        w.StepSeconds(1);
        Assert.True(sr.Enabled); // off: always shown

        Time.TimeScale = 0; // wall-clock pacing ignores the time scale
        flicker.Enabled = true;
        var shown = new List<bool>();
        // 150 frames are 2.5 s at 60 frames per second, enough to go past the automatic end at 2
        // s.
        for (int i = 0; i < 150; i++)
        {
            w.Step();
            shown.Add(sr.Enabled);
        }
        // One cycle is 0.1 s hidden and 0.5 s shown, about 36 frames. Hidden phases therefore
        // begin near frames 0, 36, 72 and 108, and the last one ends before frame 120. The ranges
        // leave one frame for rounding.
        int firstShowAgain = shown.IndexOf(true);
        int secondHide = shown.IndexOf(false, firstShowAgain);
        int lastHidden = shown.LastIndexOf(false);
        Assert.False(shown[0]);                               // the blink tracker has run since the start: it hides at once
        Assert.InRange(firstShowAgain, 6, 7);                 // hidden for 0.1 s
        Assert.InRange(secondHide - firstShowAgain, 30, 31);  // shown for 0.5 s
        Assert.InRange(lastHidden, 100, 121);                 // no blinking past the 2 s
        Assert.True(shown[^1]);
        Assert.False(flicker.Enabled);
        Assert.Equal(2, changes); // on, and the automatic off

        flicker.Enabled = true;
        w.StepSeconds(1.5f);
        // Setting true again raises the event even though the value stays the same, which makes
        // the count 4: two from before and two here. After 3 s in all it is still on, because only
        // 1.5 s have passed since the restart.
        flicker.Enabled = true; // restarts the 2 s
        w.StepSeconds(1.5f);
        Assert.True(flicker.Enabled);
        Assert.Equal(4, changes);
    }

    [Fact]
    public void A_flicker_without_an_end_blinks_on_and_shows_again_when_switched_off_while_hidden()
    {
        using var w = World("""{ "name": "f", "components": [ { "type": "Text" }, { "type": "Flicker", "isEnabled": true } ] }""");
        var flicker = w.Object("f").GetComponent<Flicker>()!;
        var text = w.Object("f").GetComponent<Text>()!;
        int hides = 0;
        bool was = true;
        for (int i = 0; i < 600; i++)
        {
            w.Step();
            if (was && !text.Enabled) hides++;
            was = text.Enabled;
            // Leaves the loop in a hidden frame, so that switching off has something to restore. A
            // hidden phase comes at least every 36 frames or so, well before frame 600.
            if (i > 500 && !text.Enabled) break;
        }
        Assert.False(text.Enabled);
        Assert.InRange(hides, 14, 16); // about 8.5 s of 0.6 s cycles
        flicker.Enabled = false;
        // The text is shown again by the flicker's next update, so one step is needed after
        // switching off.
        w.Step();
        Assert.True(text.Enabled);
    }

    [Fact]
    public void A_sprite_switcher_steps_forward_and_reports_the_end_on_every_further_call()
    {
        using var w = World("""{ "name": "s", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "SpriteSwitcher", "Sprites": ["a.svg", "b.svg", "c.svg"] } ] }""");
        var switcher = w.Object("s").GetComponent<SpriteSwitcher>()!;
        var sr = w.Object("s").GetComponent<SpriteRenderer>()!;
        var ends = new List<int>();
        switcher.ShowNext();
        Assert.Same(switcher.Sprites[1], sr.Sprite);
        switcher.ShowNext();
        // Subscribed once the last sprite is already showing, so the list holds just the calls
        // that go past the end. CurrentIndex keeps counting there, to 3 and 4, while the sprite
        // stays the last one.
        switcher.AllSpritesShown += (s, e) => ends.Add(((SpriteSwitcher)s!).CurrentIndex);
        switcher.ShowNext();
        switcher.ShowNext();
        Assert.Same(switcher.Sprites[2], sr.Sprite);
        Assert.Equal([3, 4], ends);
    }

    [Fact]
    public void A_scaler_grows_each_axis_to_its_bound_and_shrinks_a_little_past_zero()
    {
        // The axes of "up" start at different sizes, so each must stop at its own time: Y needs
        // less time to reach 1 than X.
        using var w = World("""
            { "name": "up", "scale": [0.1, 0.5, 1], "components": [ { "type": "Scaler", "scaleType": "Up" } ] },
            { "name": "down", "scale": [0.0225, 0.0225, 1], "components": [ { "type": "Scaler", "scaleType": "Down" } ] },
            { "name": "pulse", "components": [ { "type": "Scaler" } ] }
            """);
        var up = w.Object("up").Transform;
        var pulse = w.Object("pulse").Transform;
        w.Step(19); // one frame ran with the starts
        // 20 frames up to 1.1 mean 0.005 a frame, and 20 more lead back to 1. At that rate X of
        // "up" needs 0.9 / 0.005 = 180 frames, which the 200 frames in all cover.
        Assert.Equal(1.1f, pulse.LocalScale.X, 3);
        w.Step(20);
        Assert.Equal(1f, pulse.LocalScale.Y, 3);
        Assert.Equal(1f, pulse.LocalScale.Z);
        w.Step(160);
        Assert.InRange(up.LocalScale.X, 1f, 1.005f);
        Assert.InRange(up.LocalScale.Y, 1f, 1.005f);
        var down = w.Object("down").Transform.LocalScale;
        // The shrink ends at the first value below zero, not at zero: 0.0225 less five steps of
        // 0.005 is -0.0025.
        Assert.InRange(down.X, -0.005f, -0.0001f);
        Assert.Equal(down.X, down.Y);
    }

    [Fact]
    public void At_time_scale_0_the_timed_spinners_stand_still_and_the_per_frame_ones_go_on()
    {
        using var w = World("""
            { "name": "rotate", "components": [ { "type": "Rotate" } ] },
            { "name": "uv", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "AnimateUV", "ThreeD": false } ] },
            { "name": "rotator", "components": [ { "type": "Rotator" } ] },
            { "name": "pulse", "components": [ { "type": "Scaler" } ] },
            { "name": "fade", "components": [ { "type": "SpriteRenderer", "Sprite": "a.svg" }, { "type": "AlphaChanger" } ] }
            """);
        w.StepSeconds(0.5f);
        var uv = w.Object("uv").GetComponent<SpriteRenderer>()!;
        // The offset is compared with GameTime rather than 0.5 s, so the frame that World already
        // ran is counted too.
        Assert.Equal(0.5f * Time.GameTime, uv.MaterialOffset.Y, 4);
        Assert.Equal(0f, uv.MaterialOffset.X);
        float yaw = w.Object("rotate").Transform.EulerAngles.Y;
        Assert.InRange(yaw, 45f, 55f); // 100 degrees per second

        Time.TimeScale = 0;
        // The alpha has no name in this tuple and is read as Item5 below.
        var before = (yaw, uv.MaterialOffset, w.Object("rotator").Transform.LocalEulerAngles.Z,
            w.Object("pulse").Transform.LocalScale.X, Alpha(w, "fade"));
        w.Step(3);
        Assert.Equal(before.yaw, w.Object("rotate").Transform.EulerAngles.Y, 3);
        Assert.Equal(before.MaterialOffset, uv.MaterialOffset);
        // The rotator turns 10 degrees a frame whatever the time scale, so 3 frames give 30. Delta
        // handles a crossing of 360, and Abs leaves the direction open.
        Assert.Equal(30f, MathF.Abs(Delta(w.Object("rotator").Transform.LocalEulerAngles.Z, before.Z)), 2);
        Assert.NotEqual(before.X, w.Object("pulse").Transform.LocalScale.X);
        Assert.Equal(before.Item5 - 0.03f, Alpha(w, "fade"), 4);
    }

    /// <summary>
    /// Signed difference of two angles, brought into -180..180. For example 10 and 340 give -330,
    /// which becomes 30.
    /// </summary>
    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180 ? d - 360 : d < -180 ? d + 360 : d;
    }
}
